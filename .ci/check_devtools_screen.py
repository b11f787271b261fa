#!/usr/bin/env python3
"""Checks a screenshot of the developer tools over the toolkit's form: the black debug window hides the form (its
backdrop, title and button are gone), the crash-report filter panel's rows fill the top of the screen (REFRESH
across and X at the right, the field with ADD FILTER and a faded SAVE, one REMOVE per filter in a column), and a
Yes/No message box sits in the middle fifth of the screen above it. The tools are laid out in proportion to the
window, which on a screen smaller than 1280x720 opens smaller: the places are given on 1280x720 and scaled to the
picture. Same tolerance as the widget screen. Standard library only."""
import sys

from check_widget_screen import check

BLACK = (0, 0, 0)
BUTTON = (72, 74, 84)
FADED = (36, 37, 42)
WINDOW = (35, 35, 41)
WHITE = (255, 255, 255)
POINTS = [
    # (what, x, y from the top-left, colour)
    ("black window where the form's backdrop was", 100, 600, BLACK),
    ("black window where the form's title was", 560, 80 + 200, BLACK),
    ("black window where the form's button was", 600, 250, BLACK),
    ("black window, bottom-right corner", 1275, 715, BLACK),
    ("REFRESH button", 200, 10, BUTTON),
    ("X button at the right", 1262, 10, BUTTON),
    ("ADD FILTER button", 660, 60, BUTTON),
    ("SAVE faded while nothing changed", 1000, 60, FADED),
    ("first filter's REMOVE", 700, 115, BUTTON),
    ("second filter's REMOVE", 700, 200, BUTTON),
    ("right of the first filter's text", 500, 125, BLACK),
    ("message box panel", 560, 420, WINDOW),
    ("message box Yes button", 525, 338, BUTTON),
    ("message box No button", 750, 338, BUTTON),
    ("left of the message box", 480, 360, BLACK),
]
TEXT = [
    # (what, box left, top, right, bottom, text colour, least share of the box in that colour)
    ("REFRESH", 565, 17, 650, 34, WHITE, 0.12),
    ("first filter", 4, 111, 344, 128, WHITE, 0.10),
    ("second filter", 4, 163, 240, 180, WHITE, 0.10),
    ("message box title", 604, 294, 677, 306, WHITE, 0.08),
]


def main(path):
    return 1 if check(path, "developer tools screen", POINTS, TEXT, scaled=True) else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1]))
