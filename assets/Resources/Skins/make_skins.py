"""Draws the skin icons ic_skin_<id>.png (one per skin of ../skin_data.json) with the shapes of the out-game
pictures' script: a round badge in the skin's colour with a simple figure; special skins wear a gold star.

Run from this folder: python3 make_skins.py
"""
import json
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "UI", "Pictures"))
from make_pictures import (Canvas, GOLD, GOLD_DARK, NAVY, WHITE, circle, grow, mix, rbox, star_points, polygon,
                           union, vgrad)  # noqa: E402

SIZE = 160
# One colour per skin id (body, badge); special skins reuse the list with a star.
COLOURS = [
    (235, 87, 60), (44, 140, 235), (67, 200, 90), (255, 159, 28), (150, 90, 220), (240, 110, 170),
    (40, 180, 190), (120, 130, 150), (200, 160, 60), (255, 201, 40), (30, 60, 120), (230, 60, 90),
]


def icon(skin_id, special):
    c = Canvas(SIZE, SIZE)
    body = COLOURS[(skin_id - 1) % len(COLOURS)]
    badge = mix(body, WHITE, 0.75)
    c.fill(circle(80, 80, 76), NAVY)
    c.fill(circle(80, 80, 70), vgrad(mix(badge, WHITE, 0.4), badge, 10, 150))
    figure = union(circle(80, 56, 22), rbox(80, 112, 32, 26, 18))
    c.fill(grow(figure, 4), NAVY)
    c.fill(figure, body)
    c.fill(circle(73, 53, 3.5), NAVY)
    c.fill(circle(87, 53, 3.5), NAVY)
    if special:
        star = polygon(star_points(126, 34, 24, 11))
        c.fill(grow(star, 3), GOLD_DARK)
        c.fill(star, GOLD)
    return c


if __name__ == "__main__":
    here = os.path.dirname(os.path.abspath(__file__))
    with open(os.path.join(here, "..", "skin_data.json")) as f:
        skins = json.load(f)
    os.chdir(here)
    for skin in skins:
        skin_id = int(skin["id"])
        icon(skin_id, int(skin["sub_type_id"]) == 1).save(f"ic_skin_{skin_id}")
        print(f"made ic_skin_{skin_id}.png")
