#!/usr/bin/env python3
"""Checks a screenshot of the toolkit's form window: the colour at points where the window's anchors and positions put
each element (the backdrop stretched over the screen, the button in its window colour, the edit text's stand-in
background, the progress bar's fill at one half) and that the texts' regions hold text in their colours (the
title, the button caption, the placeholder), and the coin icon drawn from the content build's atlas. Same tolerance as
the widget screen. Standard library only."""
import sys

from check_widget_screen import check

BACKDROP = (20, 26, 51)
POINTS = [
    # (what, x, y from the top-left, colour)
    ("backdrop, top-left corner", 5, 5, BACKDROP),
    ("backdrop, bottom-right corner", 1275, 715, BACKDROP),
    ("button", 555, 240, (46, 139, 255)),
    ("outside the button", 530, 240, BACKDROP),
    ("edit text background", 500, 395, (82, 92, 115)),
    ("progress fill, left half", 450, 540, (26, 204, 51)),
    ("progress rest, right half", 820, 540, (115, 115, 115)),
    ("below the progress bar", 640, 570, BACKDROP),
    ("coin icon from the content atlas, centre", 190, 260, (255, 215, 0)),
    ("coin icon, transparent corner of its box", 146, 216, BACKDROP),
]
TEXT = [
    # (what, box left, top, right, bottom, text colour, least share of the box in that colour)
    ("title", 540, 60, 740, 100, (255, 215, 0), 0.10),
    ("button caption", 620, 248, 660, 272, (255, 255, 255), 0.10),
    ("placeholder", 580, 398, 700, 422, (160, 160, 160), 0.08),
]


def main(path):
    return 1 if check(path, "toolkit screen", POINTS, TEXT) else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1]))
