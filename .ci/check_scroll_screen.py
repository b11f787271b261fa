#!/usr/bin/env python3
"""Checks a screenshot of the toolkit's scroll list: a 400 x 450 vertical scroll area at the centre of a 1280 x 720
layout, bound to 200 rows of 100 units or holding 20 such rows written in its window. The first four rows show whole
in their alternating colours with the gaps between them, the fifth shows only down to the area's bottom edge (the
rest is clipped), nothing is drawn outside the area, and the first rows' captions hold their numbers' text. Same
tolerance as the widget screen. Standard library only."""
import sys

from check_widget_screen import check

BACKDROP = (20, 26, 51)
EVEN = (46, 139, 255)
ODD = (26, 204, 51)
POINTS = [
    # (what, x, y from the top-left, colour)
    ("backdrop, top-left corner", 5, 5, BACKDROP),
    ("backdrop, bottom-right corner", 1275, 715, BACKDROP),
    ("above the area", 640, 125, BACKDROP),
    ("row 0", 460, 150, EVEN),
    ("gap between rows 0 and 1", 640, 235, BACKDROP),
    ("row 1", 460, 250, ODD),
    ("row 2", 820, 350, EVEN),
    ("row 3", 460, 450, ODD),
    ("row 4, inside the area", 460, 575, EVEN),
    ("row 4 clipped below the area", 460, 600, BACKDROP),
    ("left of the area", 440, 185, BACKDROP),
    ("right of the area", 840, 285, BACKDROP),
]
TEXT = [
    # (what, box left, top, right, bottom, text colour, least share of the box in that colour)
    ("row 0 caption", 595, 172, 685, 200, (255, 255, 255), 0.10),
    ("row 3 caption", 595, 472, 685, 500, (255, 255, 255), 0.10),
]


def main(path):
    return 1 if check(path, "scroll screen", POINTS, TEXT) else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1]))
