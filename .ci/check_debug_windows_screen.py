#!/usr/bin/env python3
"""Checks two screenshots of the framework's debug windows of "UI/DebugKestrin": the developer menu (its dark
backdrop, title, Close button, the column of window buttons and the device information on the left) and the game
clock window opened from it (the names in a column beside their values, and the green switch of the online
correction). Given a third screenshot, of the game started with the developer menu, it checks that the menu is
drawn whole over the game's own screens: its backdrop where the match clock, the lesson's progress bar and the pass
stick would show, and its title, heading, buttons and texts where the game lays them out. Same tolerance as the
widget screen. Standard library only."""
import sys

from check_widget_screen import check

BACKDROP = (24, 32, 43)
BUTTON = (46, 111, 216)
CLOSE = (162, 59, 59)
GOLD = (255, 215, 0)
WHITE = (255, 255, 255)
NAMES = (159, 183, 216)
MENU_POINTS = [
    # (what, x, y from the top-left, colour)
    ("backdrop between the information and the buttons", 600, 400, BACKDROP),
    ("backdrop, bottom-right corner", 1270, 710, BACKDROP),
    ("Close button", 1050, 20, CLOSE),
    ("first window button (Advertising)", 800, 106, BUTTON),
    ("last window button (Game clock)", 800, 612, BUTTON),
    ("gap between two window buttons", 950, 180, BACKDROP),
]
MENU_TEXT = [
    # (what, box left, top, right, bottom, text colour, least share of the box in that colour)
    ("title", 505, 25, 775, 55, GOLD, 0.10),
    ("device information", 70, 140, 390, 670, WHITE, 0.012),
    ("Game clock label", 890, 575, 1010, 595, WHITE, 0.10),
]
CLOCK_POINTS = [
    ("switch of the online correction", 760, 640, (0, 255, 0)),
    ("backdrop below the readings", 640, 500, BACKDROP),
    ("Close button", 1050, 20, CLOSE),
]
CLOCK_TEXT = [
    ("names of the readings", 400, 120, 660, 385, NAMES, 0.04),
    ("values of the readings", 670, 120, 905, 385, WHITE, 0.04),
]

# The menu in the game's window, whose layout size differs from the test screen's.
GAME_POINTS = [
    ("Close button", 1100, 35, CLOSE),
    ("first window button (Advertising)", 800, 160, BUTTON),
    ("last window button (Game clock)", 800, 600, BUTTON),
    ("backdrop between two window buttons", 937, 185, BACKDROP),
    ("backdrop over the match clock and score", 755, 25, BACKDROP),
    ("backdrop over the lesson's progress bar", 400, 165, BACKDROP),
    ("backdrop over the pass stick", 1150, 540, BACKDROP),
]
GAME_TEXT = [
    ("title", 510, 38, 770, 70, GOLD, 0.10),
    ("Device heading", 360, 110, 440, 132, NAMES, 0.08),
    ("device information", 90, 150, 290, 320, WHITE, 0.008),
    ("Game clock label", 880, 565, 995, 585, WHITE, 0.06),
]


def main(menu, clock, game=None):
    failures = check(menu, "developer menu", MENU_POINTS, MENU_TEXT)
    failures += check(clock, "game clock window", CLOCK_POINTS, CLOCK_TEXT)
    if game is not None:
        failures += check(game, "developer menu in the game", GAME_POINTS, GAME_TEXT)
    return 1 if failures else 0


if __name__ == "__main__":
    sys.exit(main(*sys.argv[1:4]))
