"""Draws the out-game screens' pictures as RGBA PNGs: flat shapes from signed distance functions, edges
anti-aliased by the distance itself, no outside artwork and nothing but the standard library.

Run from this folder: python3 make_pictures.py   (all pictures)  or  python3 make_pictures.py NAME ...
Sizes are twice the size the canvas draws them at (design 750 x 1334), so they stay sharp on large windows.
"""
import math
import multiprocessing
import struct
import sys
import zlib

# ---------------------------------------------------------------- palette
WHITE = (255, 255, 255)
NAVY = (26, 42, 79)
DEEP = (28, 72, 150)
BLUE = (44, 140, 235)
BLUE_LIP = (27, 98, 184)
SKY = (120, 205, 250)
GREEN = (67, 200, 90)
GREEN_LIP = (40, 150, 62)
ORANGE = (255, 159, 28)
ORANGE_LIP = (214, 112, 6)
GREY = (154, 165, 177)
GREY_LIP = (107, 119, 133)
GOLD = (255, 201, 40)
GOLD_DARK = (224, 150, 0)
GOLD_LIGHT = (255, 233, 140)
RED = (255, 90, 110)
RED_LIP = (206, 52, 78)
SLATE = (96, 110, 140)
SLATE_LIP = (64, 76, 104)


# ---------------------------------------------------------------- canvas
class Canvas:
    def __init__(self, w, h):
        self.w, self.h = w, h
        self.px = [0.0] * (w * h * 4)  # premultiplied RGBA, 0..1

    def fill(self, sdf, color, alpha=1.0, box=None, soft=1.0):
        """Paints where sdf < 0; `color` is an RGB tuple or a function (x, y) -> RGB. `soft` widens the edge."""
        x0, y0, x1, y1 = box if box else (0, 0, self.w, self.h)
        x0, y0 = max(0, int(x0)), max(0, int(y0))
        x1, y1 = min(self.w, int(math.ceil(x1))), min(self.h, int(math.ceil(y1)))
        fn = color if callable(color) else None
        px = self.px
        for y in range(y0, y1):
            fy = y + 0.5
            row = y * self.w
            for x in range(x0, x1):
                fx = x + 0.5
                d = sdf(fx, fy)
                a = 0.5 - d / soft
                if a <= 0:
                    continue
                if a > 1:
                    a = 1.0
                a *= alpha
                c = fn(fx, fy) if fn else color
                i = (row + x) * 4
                k = 1 - a
                px[i] = c[0] / 255 * a + px[i] * k
                px[i + 1] = c[1] / 255 * a + px[i + 1] * k
                px[i + 2] = c[2] / 255 * a + px[i + 2] * k
                px[i + 3] = a + px[i + 3] * k

    def save(self, name):
        rows = bytearray()
        px = self.px
        for y in range(self.h):
            rows.append(0)
            for x in range(self.w):
                i = (y * self.w + x) * 4
                a = px[i + 3]
                if a <= 1e-6:
                    rows += b"\x00\x00\x00\x00"
                    continue
                rows.append(min(255, round(px[i] / a * 255)))
                rows.append(min(255, round(px[i + 1] / a * 255)))
                rows.append(min(255, round(px[i + 2] / a * 255)))
                rows.append(min(255, round(a * 255)))

        def chunk(kind, data):
            return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

        with open(name + ".png", "wb") as f:
            f.write(b"\x89PNG\r\n\x1a\n")
            f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", self.w, self.h, 8, 6, 0, 0, 0)))
            f.write(chunk(b"IDAT", zlib.compress(bytes(rows), 9)))
            f.write(chunk(b"IEND", b""))


# ---------------------------------------------------------------- distance functions (pixels, y down)
def rbox(cx, cy, hw, hh, r):
    def f(x, y):
        qx = abs(x - cx) - hw + r
        qy = abs(y - cy) - hh + r
        return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - r
    return f


def circle(cx, cy, r):
    return lambda x, y: math.hypot(x - cx, y - cy) - r


def segment(ax, ay, bx, by, th):
    dx, dy = bx - ax, by - ay
    ll = dx * dx + dy * dy

    def f(x, y):
        t = max(0.0, min(1.0, ((x - ax) * dx + (y - ay) * dy) / ll)) if ll else 0.0
        return math.hypot(x - ax - dx * t, y - ay - dy * t) - th / 2
    return f


def polygon(pts):
    """Exact distance to a simple polygon (convex or not)."""
    n = len(pts)

    def f(x, y):
        d = (x - pts[0][0]) ** 2 + (y - pts[0][1]) ** 2
        s = 1.0
        j = n - 1
        for i in range(n):
            ex, ey = pts[j][0] - pts[i][0], pts[j][1] - pts[i][1]
            wx, wy = x - pts[i][0], y - pts[i][1]
            t = max(0.0, min(1.0, (wx * ex + wy * ey) / (ex * ex + ey * ey)))
            bx, by = wx - ex * t, wy - ey * t
            d = min(d, bx * bx + by * by)
            c1 = y >= pts[i][1]
            c2 = y < pts[j][1]
            c3 = ex * wy > ey * wx
            if (c1 and c2 and c3) or (not c1 and not c2 and not c3):
                s = -s
            j = i
        return s * math.sqrt(d)
    return f


def arc(cx, cy, r, th, a0, a1):
    """A stroke of width th along the circle from angle a0 to a1 (degrees, clockwise on screen), round caps."""
    p0 = (cx + r * math.cos(math.radians(a0)), cy + r * math.sin(math.radians(a0)))
    p1 = (cx + r * math.cos(math.radians(a1)), cy + r * math.sin(math.radians(a1)))

    def f(x, y):
        ang = math.degrees(math.atan2(y - cy, x - cx))
        rel = (ang - a0) % 360
        if rel <= (a1 - a0) % 360 or (a1 - a0) % 360 == 0:
            return abs(math.hypot(x - cx, y - cy) - r) - th / 2
        return min(math.hypot(x - p0[0], y - p0[1]), math.hypot(x - p1[0], y - p1[1])) - th / 2
    return f


def union(*fs):
    return lambda x, y: min(f(x, y) for f in fs)


def cut(a, b):
    return lambda x, y: max(a(x, y), -b(x, y))


def inter(a, b):
    return lambda x, y: max(a(x, y), b(x, y))


def grow(f, by):
    return lambda x, y: f(x, y) - by


def shift(f, dx, dy):
    return lambda x, y: f(x - dx, y - dy)


def rotated(f, cx, cy, deg):
    c, s = math.cos(math.radians(-deg)), math.sin(math.radians(-deg))

    def g(x, y):
        px, py = x - cx, y - cy
        return f(cx + px * c - py * s, cy + px * s + py * c)
    return g


def vgrad(top, bottom, y0, y1):
    def f(x, y):
        t = max(0.0, min(1.0, (y - y0) / (y1 - y0)))
        return tuple(top[i] + (bottom[i] - top[i]) * t for i in range(3))
    return f


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(3))


# ---------------------------------------------------------------- building blocks
def button(c, face, lip, radius=None, lip_h=None, inset=4):
    """A rounded flat button with a darker lip below and a soft gloss on its upper half."""
    w, h = c.w, c.h
    lip_h = lip_h if lip_h is not None else max(6, h // 14)
    r = radius if radius is not None else min(h / 2 - inset, 44)
    hw, hh = w / 2 - inset, (h - lip_h) / 2 - inset
    c.fill(rbox(w / 2, h / 2 + lip_h / 2 + 3, hw, hh, r), (0, 0, 0), 0.18, soft=4)  # shadow
    c.fill(rbox(w / 2, h / 2 + lip_h / 2, hw, hh, r), lip)
    top = h / 2 - lip_h / 2
    c.fill(rbox(w / 2, top, hw, hh, r), vgrad(mix(face, WHITE, 0.12), face, top - hh, top + hh))
    c.fill(inter(rbox(w / 2, top, hw - 6, hh - 6, max(2, r - 6)), lambda x, y: y - (top - hh * 0.15)), WHITE, 0.14)


def round_button(c, face, lip):
    s = c.w
    lip_h = s // 14
    r = s / 2 - 6 - lip_h / 2
    cx = s / 2
    c.fill(circle(cx, s / 2 + lip_h / 2 + 3, r), (0, 0, 0), 0.18, soft=4)
    c.fill(circle(cx, s / 2 + lip_h / 2, r), lip)
    cy = s / 2 - lip_h / 2
    c.fill(circle(cx, cy, r), vgrad(mix(face, WHITE, 0.15), face, cy - r, cy + r))
    c.fill(inter(circle(cx, cy, r - 7), lambda x, y: y - (cy - r * 0.1)), WHITE, 0.14)


def pill(c, color, alpha, border=None):
    w, h = c.w, c.h
    c.fill(rbox(w / 2, h / 2, w / 2 - 2, h / 2 - 2, h / 2 - 2), color, alpha)
    if border:
        c.fill(cut(rbox(w / 2, h / 2, w / 2 - 2, h / 2 - 2, h / 2 - 2), rbox(w / 2, h / 2, w / 2 - 6, h / 2 - 6, h / 2 - 6)), border, 0.9)


# glyphs: drawn into a square area at (ox, oy) of side s, white by default
def gear_sdf(ox, oy, s):
    cx, cy = ox + s / 2, oy + s / 2
    body = circle(cx, cy, s * 0.30)
    teeth = [rotated(rbox(cx, cy - s * 0.36, s * 0.075, s * 0.09, s * 0.03), cx, cy, k * 45) for k in range(8)]
    return cut(union(body, *teeth), circle(cx, cy, s * 0.13))


def home_sdf(ox, oy, s):
    roof = polygon([(ox + s * 0.5, oy + s * 0.14), (ox + s * 0.88, oy + s * 0.5), (ox + s * 0.12, oy + s * 0.5)])
    body = rbox(ox + s * 0.5, oy + s * 0.64, s * 0.26, s * 0.2, s * 0.04)
    door = rbox(ox + s * 0.5, oy + s * 0.74, s * 0.075, s * 0.12, s * 0.03)
    return cut(union(grow(roof, s * 0.02), body), door)


def reset_sdf(ox, oy, s):
    cx, cy = ox + s / 2, oy + s / 2
    r = s * 0.27
    ring = arc(cx, cy, r, s * 0.11, -50, 235)
    # arrow head at the open end (angle -50), pointing along the clockwise direction
    a = math.radians(-50)
    ex, ey = cx + r * math.cos(a), cy + r * math.sin(a)
    tx, ty = -math.sin(a), math.cos(a)  # clockwise tangent on screen
    nx, ny = math.cos(a), math.sin(a)
    k = s * 0.17
    head = polygon([(ex + nx * k, ey + ny * k), (ex - nx * k, ey - ny * k), (ex - tx * k * 1.1, ey - ty * k * 1.1)])
    return union(ring, grow(head, s * 0.01))


def skip_sdf(ox, oy, s):
    # a film frame with a forward arrow: "skip by watching a video"
    frame = cut(rbox(ox + s * 0.5, oy + s * 0.5, s * 0.42, s * 0.3, s * 0.08), rbox(ox + s * 0.5, oy + s * 0.5, s * 0.34, s * 0.22, s * 0.04))
    tri1 = polygon([(ox + s * 0.30, oy + s * 0.36), (ox + s * 0.50, oy + s * 0.50), (ox + s * 0.30, oy + s * 0.64)])
    tri2 = polygon([(ox + s * 0.48, oy + s * 0.36), (ox + s * 0.68, oy + s * 0.50), (ox + s * 0.48, oy + s * 0.64)])
    return union(frame, grow(tri1, s * 0.012), grow(tri2, s * 0.012))


def speaker_sdf(ox, oy, s, waves=True):
    box = rbox(ox + s * 0.24, oy + s * 0.5, s * 0.08, s * 0.11, s * 0.025)
    cone = polygon([(ox + s * 0.22, oy + s * 0.39), (ox + s * 0.46, oy + s * 0.2), (ox + s * 0.46, oy + s * 0.8), (ox + s * 0.22, oy + s * 0.61)])
    parts = [box, grow(cone, s * 0.02)]
    if waves:
        cx, cy = ox + s * 0.44, oy + s * 0.5
        parts.append(arc(cx, cy, s * 0.17, s * 0.065, -42, 42))
        parts.append(arc(cx, cy, s * 0.31, s * 0.065, -45, 45))
    return union(*parts)


def cross_sdf(cx, cy, k, th):
    return union(segment(cx - k, cy - k, cx + k, cy + k, th), segment(cx - k, cy + k, cx + k, cy - k, th))


def phone_sdf(ox, oy, s, wiggles=True):
    body = cut(rbox(ox + s * 0.5, oy + s * 0.5, s * 0.16, s * 0.3, s * 0.05), rbox(ox + s * 0.5, oy + s * 0.47, s * 0.1, s * 0.21, s * 0.015))
    parts = [body, circle(ox + s * 0.5, oy + s * 0.73, s * 0.03)]
    if wiggles:
        th = s * 0.05
        for side in (-1, 1):
            x0 = ox + s * (0.5 + side * 0.26)
            x1 = ox + s * (0.5 + side * 0.36)
            parts.append(segment(x0, oy + s * 0.30, x1, oy + s * 0.40, th))
            parts.append(segment(x1, oy + s * 0.40, x0, oy + s * 0.50, th))
            parts.append(segment(x0, oy + s * 0.50, x1, oy + s * 0.60, th))
            parts.append(segment(x1, oy + s * 0.60, x0, oy + s * 0.70, th))
    return union(*parts)


def undo_sdf(ox, oy, s):
    # a curved arrow turning back to the left: "take the last stroke back"
    cx, cy = ox + s * 0.54, oy + s * 0.56
    r = s * 0.24
    ring = arc(cx, cy, r, s * 0.11, 180, 360 + 70)
    a = math.radians(180)
    ex, ey = cx + r * math.cos(a), cy + r * math.sin(a)
    k = s * 0.17
    head = polygon([(ex - k, ey - k * 0.05), (ex + k, ey - k * 0.05), (ex, ey + k * 1.05)])
    return union(ring, grow(head, s * 0.01))


def bulb_sdf(ox, oy, s):
    cx = ox + s * 0.5
    glass = union(circle(cx, oy + s * 0.40, s * 0.22), polygon([(cx - s * 0.13, oy + s * 0.52), (cx + s * 0.13, oy + s * 0.52),
                                                                 (cx + s * 0.09, oy + s * 0.68), (cx - s * 0.09, oy + s * 0.68)]))
    base = union(rbox(cx, oy + s * 0.73, s * 0.1, s * 0.03, s * 0.02), rbox(cx, oy + s * 0.80, s * 0.08, s * 0.03, s * 0.02))
    shine = arc(cx, oy + s * 0.40, s * 0.13, s * 0.045, 200, 265)
    return cut(union(glass, base), shine)


def star_points(cx, cy, ro, ri, n=5, rot=-90):
    pts = []
    for k in range(n * 2):
        r = ro if k % 2 == 0 else ri
        a = math.radians(rot + k * 180 / n)
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return pts


def wifi_sdf(ox, oy, s):
    cx, cy = ox + s * 0.5, oy + s * 0.78
    th = s * 0.08
    return union(circle(cx, cy, s * 0.065), arc(cx, cy, s * 0.22, th, -135, -45), arc(cx, cy, s * 0.38, th, -135, -45),
                 arc(cx, cy, s * 0.54, th, -135, -45))


# ---------------------------------------------------------------- pictures
def p_btn_green(): c = Canvas(600, 200); button(c, GREEN, GREEN_LIP); return c
def p_btn_orange(): c = Canvas(640, 220); button(c, ORANGE, ORANGE_LIP); return c
def p_btn_grey(): c = Canvas(600, 200); button(c, GREY, GREY_LIP); return c
def p_btn_round_blue(): c = Canvas(240, 240); round_button(c, BLUE, BLUE_LIP); return c
def p_btn_round_orange(): c = Canvas(240, 240); round_button(c, ORANGE, ORANGE_LIP); return c
def p_btn_round_green(): c = Canvas(240, 240); round_button(c, GREEN, GREEN_LIP); return c
def p_btn_round_slate(): c = Canvas(240, 240); round_button(c, SLATE, SLATE_LIP); return c


def glyph(fn, size=160, color=WHITE, shadow=True):
    def make():
        c = Canvas(size, size)
        f = fn(0, 0, size)
        if shadow:
            c.fill(shift(f, 0, size * 0.025), (0, 0, 0), 0.22, soft=2)
        c.fill(f, color)
        return c
    return make


p_ic_gear = glyph(gear_sdf)
p_ic_home = glyph(home_sdf)
p_ic_reset = glyph(reset_sdf)
p_ic_skip = glyph(skip_sdf)
p_ic_undo = glyph(undo_sdf)
p_ic_hint = glyph(bulb_sdf)


def toggle(face, lip, icon, off):
    def make():
        c = Canvas(300, 300)
        s = c.w
        lip_h = 16
        c.fill(rbox(s / 2, s / 2 + lip_h / 2 + 3, s / 2 - 10, s / 2 - 10 - lip_h / 2, 56), (0, 0, 0), 0.18, soft=4)
        c.fill(rbox(s / 2, s / 2 + lip_h / 2, s / 2 - 10, s / 2 - 10 - lip_h / 2, 56), lip)
        top = s / 2 - lip_h / 2
        hh = s / 2 - 10 - lip_h / 2
        c.fill(rbox(s / 2, top, s / 2 - 10, hh, 56), vgrad(mix(face, WHITE, 0.14), face, top - hh, top + hh))
        g = icon(s * 0.14, top - s * 0.36, s * 0.72)
        c.fill(shift(g, 0, 5), (0, 0, 0), 0.18, soft=2)
        c.fill(g, WHITE)
        if off == "cross":
            # muted: a red cross where the sound waves were
            x = cross_sdf(s * 0.66, top, s * 0.075, 20)
            c.fill(grow(x, 6), face)
            c.fill(x, (235, 72, 72))
        elif off:
            slash = segment(s * 0.27, top - hh + 52, s * 0.73, top + hh - 52, 20)
            c.fill(grow(slash, 6), face)
            c.fill(slash, (235, 72, 72))
        return c
    return make


p_sound_on = toggle(GREEN, GREEN_LIP, speaker_sdf, False)
p_sound_off = toggle(GREY, GREY_LIP, lambda ox, oy, s: speaker_sdf(ox - s * 0.06, oy, s, waves=False), "cross")
p_vibe_on = toggle(BLUE, BLUE_LIP, phone_sdf, False)
p_vibe_off = toggle(GREY, GREY_LIP, lambda ox, oy, s: phone_sdf(ox, oy, s, wiggles=False), True)


def p_ic_coin():
    c = Canvas(160, 160)
    s = c.w
    cx, cy = s / 2, s / 2
    c.fill(circle(cx, cy + 5, s * 0.44), (0, 0, 0), 0.2, soft=3)
    c.fill(circle(cx, cy, s * 0.44), GOLD_DARK)
    c.fill(circle(cx, cy - 2, s * 0.40), vgrad(GOLD_LIGHT, GOLD, cy - s * 0.4, cy + s * 0.4))
    c.fill(cut(circle(cx, cy - 2, s * 0.30), circle(cx, cy - 2, s * 0.25)), GOLD_DARK, 0.55)
    c.fill(grow(polygon(star_points(cx, cy - 2, s * 0.19, s * 0.085)), 1.5), GOLD_DARK, 0.75)
    c.fill(arc(cx, cy - 2, s * 0.34, s * 0.045, 200, 250), WHITE, 0.75)
    return c


def p_ic_star():
    c = Canvas(160, 160)
    s = c.w
    pts = star_points(s / 2, s * 0.53, s * 0.46, s * 0.21)
    c.fill(shift(grow(polygon(pts), 6), 0, 5), (0, 0, 0), 0.2, soft=3)
    c.fill(grow(polygon(pts), 6), (255, 255, 255))
    c.fill(polygon(pts), vgrad(GOLD_LIGHT, GOLD, s * 0.1, s * 0.9))
    return c


def p_ic_star_empty():
    # an unearned star: the same outline, hollow and grey, so a row of three reads as "two of three"
    c = Canvas(160, 160)
    s = c.w
    pts = star_points(s / 2, s * 0.53, s * 0.46, s * 0.21)
    c.fill(shift(grow(polygon(pts), 6), 0, 5), (0, 0, 0), 0.15, soft=3)
    c.fill(grow(polygon(pts), 6), (255, 255, 255), 0.9)
    c.fill(polygon(pts), vgrad((200, 206, 216), (168, 176, 190), s * 0.1, s * 0.9))
    return c


def ribbon(face, lip, w=1240, h=300):
    def make():
        c = Canvas(w, h)
        band_h = h * 0.56
        cy = h * 0.44
        tail_w = w * 0.17
        # tails behind, folded
        for side in (-1, 1):
            x_in = w / 2 + side * (w / 2 - tail_w * 1.25)
            x_out = w / 2 + side * (w / 2 - 4)
            top, bot = cy - band_h * 0.15, cy + band_h * 0.75
            notch = w / 2 + side * (w / 2 - tail_w * 0.45)
            tail = polygon([(x_in, top), (x_out, top), (notch, (top + bot) / 2), (x_out, bot), (x_in, bot)])
            c.fill(tail, lip)
            fold = polygon([(x_in, bot), (w / 2 + side * (w / 2 - tail_w * 1.25 - tail_w * 0.45), cy + band_h / 2), (x_in, cy + band_h * 0.2)])
            c.fill(fold, mix(lip, (0, 0, 0), 0.3))
        band = rbox(w / 2, cy, w / 2 - tail_w * 0.8, band_h / 2, 18)
        c.fill(shift(band, 0, 6), (0, 0, 0), 0.15, soft=3)
        c.fill(band, vgrad(mix(face, WHITE, 0.18), face, cy - band_h / 2, cy + band_h / 2))
        c.fill(inter(rbox(w / 2, cy, w / 2 - tail_w * 0.8 - 14, band_h / 2 - 14, 8), lambda x, y: y - cy), WHITE, 0.12)
        return c
    return make


p_ribbon_red = ribbon(RED, RED_LIP)
p_ribbon_slate = ribbon(SLATE, SLATE_LIP)
p_ribbon_blue = ribbon(BLUE, BLUE_LIP, 960, 240)


def p_bar_frame():
    c = Canvas(880, 80)
    c.fill(rbox(c.w / 2, c.h / 2, c.w / 2 - 2, c.h / 2 - 2, c.h / 2 - 2), DEEP, 0.8)
    c.fill(cut(rbox(c.w / 2, c.h / 2, c.w / 2 - 2, c.h / 2 - 2, c.h / 2 - 2), rbox(c.w / 2, c.h / 2, c.w / 2 - 7, c.h / 2 - 7, c.h / 2 - 7)), WHITE, 0.95)
    return c


def p_bar_fill():
    c = Canvas(848, 52)
    r = c.h / 2 - 1
    c.fill(rbox(c.w / 2, c.h / 2, c.w / 2 - 1, c.h / 2 - 1, r), vgrad((120, 230, 110), (50, 180, 70), 0, c.h))
    c.fill(rbox(c.w / 2, c.h * 0.3, c.w / 2 - 14, c.h * 0.1, c.h * 0.1), WHITE, 0.4)
    return c


def panel(w, h):
    def make():
        c = Canvas(w, h)
        r = 48
        c.fill(rbox(w / 2, h / 2 + 8, w / 2 - 12, h / 2 - 14, r), (0, 0, 0), 0.25, soft=6)
        c.fill(rbox(w / 2, h / 2, w / 2 - 12, h / 2 - 14, r), SKY)
        c.fill(rbox(w / 2, h / 2 - 3, w / 2 - 24, h / 2 - 28, r - 12), vgrad((255, 255, 255), (236, 246, 255), 0, h))
        return c
    return make


p_panel_settings = panel(1160, 1440)
p_panel_offline = panel(1180, 880)
p_panel_consent = panel(1280, 1440)


def switch(face, lip, on):
    def make():
        c = Canvas(240, 128)
        w, h = c.w, c.h
        r = (h - 20) / 2
        c.fill(rbox(w / 2, h / 2 + 4, w / 2 - 8, h / 2 - 12, r), lip)
        c.fill(rbox(w / 2, h / 2, w / 2 - 8, h / 2 - 12, r), vgrad(mix(face, WHITE, 0.14), face, 10, h - 10))
        kx = w - 10 - r if on else 10 + r
        c.fill(circle(kx, h / 2 + 3, r - 10), (0, 0, 0), 0.2, soft=3)
        c.fill(circle(kx, h / 2, r - 10), WHITE)
        return c
    return make


p_switch_on = switch(GREEN, GREEN_LIP, True)
p_switch_off = switch(GREY, GREY_LIP, False)


def p_plate_dark():
    c = Canvas(840, 168)
    pill(c, DEEP, 0.85)
    return c


def p_plate_stage():
    c = Canvas(520, 136)
    pill(c, DEEP, 0.88, border=WHITE)
    return c


def p_plate_title_stage():
    c = Canvas(800, 112)
    pill(c, DEEP, 0.88, border=WHITE)
    return c


def p_plate_coin():
    c = Canvas(400, 120)
    pill(c, DEEP, 0.85)
    return c


def p_ic_offline():
    c = Canvas(240, 240)
    s = c.w
    w = wifi_sdf(0, s * 0.04, s)
    c.fill(w, SLATE)
    slash = segment(s * 0.2, s * 0.2, s * 0.8, s * 0.8, 22)
    c.fill(grow(slash, 10), WHITE)
    c.fill(slash, (235, 72, 72))
    return c


def p_curtain():
    # the curtain's cover: deep blue with soft water drops; drawn at half the design size and stretched
    w, h = 375, 667
    c = Canvas(w, h)
    c.fill(lambda x, y: -1, vgrad((40, 120, 220), (24, 70, 160), 0, h))
    k = 0
    for row in range(12):
        for col in range(7):
            x = col * 62 + (31 if row % 2 else 0) - 10
            y = row * 62 + 20
            r = 9 + (k * 7 % 5)
            k += 1
            drop = union(circle(x, y, r), polygon([(x - r * 0.86, y - r * 0.5), (x, y - r * 2.3), (x + r * 0.86, y - r * 0.5)]))
            c.fill(drop, WHITE, 0.10, box=(x - r - 2, y - r * 2.5, x + r + 2, y + r + 2))
    return c


def hand_sdf(ox, oy, s):
    """A hand pointing up: the index finger's tip at (ox + 0.42 s, oy + 0.04 s), the fist below it, the thumb on the left."""
    finger = segment(ox + s * 0.42, oy + s * 0.13, ox + s * 0.42, oy + s * 0.52, s * 0.17)
    fist = rbox(ox + s * 0.55, oy + s * 0.70, s * 0.27, s * 0.22, s * 0.12)
    knuckles = [circle(ox + s * (0.56 + k * 0.115), oy + s * 0.50, s * 0.075) for k in range(3)]
    thumb = segment(ox + s * 0.24, oy + s * 0.56, ox + s * 0.34, oy + s * 0.76, s * 0.15)
    cuff = rbox(ox + s * 0.58, oy + s * 0.93, s * 0.2, s * 0.06, s * 0.04)
    return union(finger, fist, thumb, cuff, *knuckles)


def p_hint_hand():
    # white with a navy rim, so it reads on the light room and on water alike
    c = Canvas(200, 200)
    s = c.w
    # drawn at 0.9 of the picture so the rim and shadow fit: the fingertip is at (0.43, 0.04) of the picture
    f = hand_sdf(s * 0.05, 0, s * 0.9)
    c.fill(shift(grow(f, 7), 3, 6), (0, 0, 0), 0.22, soft=3)
    c.fill(grow(f, 7), NAVY)
    c.fill(f, vgrad(WHITE, (222, 232, 245), 0, s))
    for k in range(2):
        x = s * (0.05 + 0.9 * (0.615 + k * 0.115))
        c.fill(segment(x, s * 0.5, x, s * 0.57, 4), (150, 165, 190))
    c.fill(segment(s * 0.32, s * 0.6, s * 0.39, s * 0.6, 4), (150, 165, 190))
    return c


def p_hint_ring():
    # the ripple under a tapping finger
    c = Canvas(160, 160)
    s = c.w
    ring = cut(circle(s / 2, s / 2, s * 0.46), circle(s / 2, s / 2, s * 0.36))
    c.fill(grow(ring, 3), NAVY, 0.5)
    c.fill(ring, WHITE)
    return c


def p_cursor_pencil():
    # drawn along the diagonal, tip at the bottom left corner (the point the mouse is at)
    c = Canvas(96, 96)
    s = c.w
    body = rotated(rbox(s * 0.58, s * 0.42, s * 0.33, s * 0.1, s * 0.02), s * 0.58, s * 0.42, -45)
    tip = polygon([(s * 0.04, s * 0.96), (s * 0.12, s * 0.70), (s * 0.30, s * 0.88)])
    lead = polygon([(s * 0.04, s * 0.96), (s * 0.075, s * 0.845), (s * 0.155, s * 0.925)])
    eraser = rotated(rbox(s * 0.86, s * 0.14, s * 0.07, s * 0.1, s * 0.03), s * 0.86, s * 0.14, -45)
    whole = union(body, tip, eraser)
    c.fill(grow(whole, 3), NAVY)
    c.fill(body, ORANGE)
    c.fill(tip, (245, 222, 180))
    c.fill(lead, NAVY)
    c.fill(eraser, RED)
    return c


LETTER_TOP, LETTER_BOTTOM = (58, 104, 168), (30, 58, 112)


def p_letter_fill():
    # the letterbox bars' colour: a top-to-bottom gradient, stretched sideways to any width
    c = Canvas(8, 512)
    c.fill(lambda x, y: -1, vgrad(LETTER_TOP, LETTER_BOTTOM, 0, c.h))
    return c


def p_letter_drops():
    # soft drops along the bar's inner edge; transparent, laid over letter_fill
    w, h = 240, 667
    c = Canvas(w, h)
    k = 0
    for row in range(11):
        for col in range(4):
            x = col * 62 + (31 if row % 2 else 0) + 12
            y = row * 62 + 34
            r = 8 + (k * 7 % 5)
            k += 1
            fade = 1 - col / 4
            drop = union(circle(x, y, r), polygon([(x - r * 0.86, y - r * 0.5), (x, y - r * 2.3), (x + r * 0.86, y - r * 0.5)]))
            c.fill(drop, WHITE, 0.16 * fade, box=(x - r - 2, y - r * 2.5, x + r + 2, y + r + 2))
    return c


PICTURES = {
    "btn_green": p_btn_green, "btn_orange": p_btn_orange, "btn_grey": p_btn_grey,
    "btn_round_blue": p_btn_round_blue, "btn_round_orange": p_btn_round_orange,
    "ic_gear": p_ic_gear, "ic_home": p_ic_home, "ic_reset": p_ic_reset, "ic_skip": p_ic_skip,
    "btn_round_green": p_btn_round_green, "btn_round_slate": p_btn_round_slate,
    "ic_coin": p_ic_coin, "ic_star": p_ic_star, "ic_star_empty": p_ic_star_empty, "ic_offline": p_ic_offline,
    "ic_undo": p_ic_undo, "ic_hint": p_ic_hint,
    "toggle_sound_on": p_sound_on, "toggle_sound_off": p_sound_off,
    "toggle_vibe_on": p_vibe_on, "toggle_vibe_off": p_vibe_off,
    "ribbon_red": p_ribbon_red, "ribbon_slate": p_ribbon_slate, "ribbon_blue": p_ribbon_blue,
    "bar_frame": p_bar_frame, "bar_fill": p_bar_fill,
    "panel_settings": p_panel_settings, "panel_offline": p_panel_offline, "panel_consent": p_panel_consent,
    "switch_on": p_switch_on, "switch_off": p_switch_off,
    "plate_dark": p_plate_dark, "plate_stage": p_plate_stage, "plate_title_stage": p_plate_title_stage, "plate_coin": p_plate_coin,
    "curtain": p_curtain,
    "letter_fill": p_letter_fill, "letter_drops": p_letter_drops,
    "hint_hand": p_hint_hand, "hint_ring": p_hint_ring, "cursor_pencil": p_cursor_pencil,
}


def build(name):
    PICTURES[name]().save(name)
    return name


if __name__ == "__main__":
    names = sys.argv[1:] or list(PICTURES)
    unknown = [n for n in names if n not in PICTURES]
    if unknown:
        sys.exit(f"unknown picture(s): {', '.join(unknown)}; known: {', '.join(PICTURES)}")
    with multiprocessing.Pool() as pool:
        for done in pool.imap_unordered(build, names):
            print("made", done + ".png")
