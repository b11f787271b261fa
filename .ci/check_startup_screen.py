#!/usr/bin/env python3
"""Checks a screenshot of the first frames of the game: the start-up screen from the window file "UI/Main" covers the
window (its background in the blue rectangle texture, over the stand-in pitch), with the game's title in yellow above
the centre and the white loading text below it. Same tolerance as the widget screen. Standard library only."""
import sys

from check_widget_screen import check

BACKGROUND = (46, 111, 216)
POINTS = [
    # (what, x, y from the top-left, colour)
    ("background, top-right corner", 1275, 5, BACKGROUND),
    ("background, bottom-right corner", 1275, 715, BACKGROUND),
    ("background, bottom-left corner", 5, 715, BACKGROUND),
    ("background, centre", 640, 390, BACKGROUND),
    ("background, between the title and the edge", 640, 120, BACKGROUND),
]
TEXT = [
    # (what, box left, top, right, bottom, text colour, least share of the box in that colour)
    ("title", 340, 245, 940, 325, (255, 215, 0), 0.08),
    ("loading text", 560, 480, 720, 510, (255, 255, 255), 0.08),
]


def main(path):
    return 1 if check(path, "start-up screen", POINTS, TEXT) else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1]))
