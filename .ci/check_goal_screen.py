#!/usr/bin/env python3
"""Checks a screenshot of a match's goal pause: the banner "NAME scored!" in gold across the middle of the pitch,
the score under it in white, and the HUD's two score plates still in view above (the clock is left out: in a golden
goal it shows no digits). Standard library
only. Usage: check_goal_screen.py PNG."""
import sys

from check_widget_screen import check

GOLD = (255, 214, 51)
WHITE = (255, 255, 255)
TEAM1 = (4, 74, 255)
TEAM2 = (171, 7, 0)
POINTS = [
    # (what, x, y from the top-left, colour)
    ("team 1 score plate", 490, 60, TEAM1),
    ("team 2 score plate", 790, 60, TEAM2),
]
TEXT = [
    # (what, left, top, right, bottom, colour, least share)
    # The banner's width follows the scorer's name ("Stars scored!" and "New team scored!" both pass).
    ("the banner's text, across the middle", 340, 245, 940, 315, GOLD, 0.07),
    ("the banner's left half", 340, 245, 640, 315, GOLD, 0.035),
    ("the banner's right half", 640, 245, 940, 315, GOLD, 0.035),
    ("the score under the banner", 560, 370, 720, 430, WHITE, 0.08),
]


def main(path):
    return 1 if check(path, "goal screen", POINTS, TEXT) else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1]))
