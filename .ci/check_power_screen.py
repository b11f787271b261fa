#!/usr/bin/env python3
"""Checks screenshots of a computer match with a power's effect showing, at 1280x720: the HUD's score plates in the
team colours with the clock's text between them on its band, the pitch, and the power's own effect (the goal shield
across team 1's goal, or the freeze area's disc around its user). Same tolerance as the widget screen. Standard
library only. Usage: check_power_screen.py POWER PNG."""
import sys

from check_widget_screen import check

GRASS = (41, 140, 51)
BAND = (15, 18, 35)
TEAM1 = (4, 74, 255)
TEAM2 = (171, 7, 0)
WHITE = (255, 255, 255)

HUD = [
    ("team 1's score plate", 485, 20, TEAM1),
    ("team 2's score plate", 745, 20, TEAM2),
    ("score band beside the clock", 560, 20, BAND),
    ("pitch", 700, 450, GRASS),
]
HUD_TEXT = [
    ("clock", 590, 25, 690, 56, WHITE, 0.10),
    ("team 1's score", 492, 22, 528, 58, WHITE, 0.10),
    ("team 2's score", 752, 22, 788, 58, WHITE, 0.10),
]
POWERS = {
    "shield": [("the goal shield over the grass before team 1's goal", 262, 330, (71, 172, 153)), ("the shield lower down", 266, 345, (71, 172, 153))],
    "freeze": [("the freeze area's disc", 630, 300, (92, 181, 143)), ("the disc's far side", 750, 320, (92, 181, 143))],
}


def main(power, path):
    return 1 if check(path, "power screen " + power, HUD + POWERS[power], HUD_TEXT) else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1], sys.argv[2]))
