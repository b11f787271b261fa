#!/usr/bin/env python3
"""Checks a screenshot of the touch controls test screen: keys held from the first frame have moved the move
stick's hat right, the shot stick's hat up, and pressed the pass button. Standard library only."""
import sys

from check_widget_screen import check

BLACK = (0, 0, 0)
BASE = (89, 89, 89)  # white at 0.35 over black
POINTS = [
    # (what, x, y from the top-left, colour)
    ("background", 640, 100, BLACK),
    ("move stick centre, hat gone right", 192, 540, BASE),
    ("move stick hat at the right edge", 278, 540, (255, 217, 0)),
    ("move stick's left side", 130, 540, BASE),
    ("shot stick centre, hat gone up", 1088, 540, BASE),
    ("shot stick hat at the top edge", 1088, 454, (0, 204, 230)),
    ("pass button pressed face", 640, 576, (255, 140, 0)),
    ("pass button rim", 690, 576, BASE),
]


def main(path):
    return 1 if check(path, "touch screen", POINTS, []) else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1]))
