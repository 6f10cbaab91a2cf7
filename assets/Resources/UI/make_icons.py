"""Draws the placeholder switch icons (64 x 64 RGBA PNG) until the screens get their real artwork.

Run from this folder: python3 make_icons.py.
"""
import math
import struct
import zlib

S = 64


def png(name, pixel):
    rows = b""
    for y in range(S):
        rows += b"\x00" + b"".join(bytes(pixel(x + 0.5, y + 0.5)) for x in range(S))
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    with open(name, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", S, S, 8, 6, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(rows, 9)))
        f.write(chunk(b"IEND", b""))


def icon(color, slashed):
    def pixel(x, y):
        d = math.hypot(x - S / 2, y - S / 2)
        if d > S / 2 - 2:
            return (0, 0, 0, 0)
        if slashed and abs((x - y)) < 4:
            return (230, 60, 60, 255)
        return color + (255,)
    return pixel


png("ic_sound_on.png", icon((60, 200, 90), False))
png("ic_sound_off.png", icon((140, 140, 140), True))
png("ic_vibe_on.png", icon((60, 140, 230), False))
png("ic_vibe_off.png", icon((140, 140, 140), True))
