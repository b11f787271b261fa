#!/usr/bin/env python3
"""Checks a screenshot of the error pop-up over the toolkit's form window: the backdrop dimmed all round the pop-up's
panel, the panel covering the form's elements (its button and progress bar), the four answer buttons in their
colours, and the title, the message and the opened stack trace holding text in their colours. Same tolerance as
the widget screen. Standard library only."""
import sys

from check_widget_screen import check

DIMMED = (8, 10, 20)
PANEL = (43, 47, 58)
BUTTON = (46, 139, 255)
POINTS = [
    # (what, x, y from the top-left, colour)
    ("dimmed backdrop, top-left corner", 5, 5, DIMMED),
    ("dimmed backdrop, left of the panel", 100, 360, DIMMED),
    ("dimmed backdrop, below the panel", 640, 700, DIMMED),
    ("panel", 640, 300, PANEL),
    ("panel over the form's button", 545, 285, PANEL),
    ("panel over the form's progress bar", 450, 540, PANEL),
    ("fix button", 250, 560, BUTTON),
    ("share button", 470, 600, BUTTON),
    ("whitelist button", 690, 600, BUTTON),
    ("close button", 1000, 560, (176, 48, 48)),
]
TEXT = [
    # (what, box left, top, right, bottom, text colour, least share of the box in that colour)
    ("title", 595, 102, 685, 138, (255, 80, 80), 0.10),
    ("message", 460, 228, 800, 252, (255, 255, 255), 0.08),
    ("stack trace", 305, 432, 545, 468, (160, 160, 160), 0.04),
]


def main(path):
    return 1 if check(path, "pop-up screen", POINTS, TEXT) else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1]))
