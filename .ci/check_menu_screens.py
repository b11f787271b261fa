#!/usr/bin/env python3
"""Checks screenshots of the game's menu screens (main menu, chest opening, team selection, trophy road, end panel, and
the end panel of a match of any result, "road-end") at 1280x720:
the colour at points where the layout puts each panel, slot, button and kit, and that the texts' regions hold
text. Same tolerance as the widget screen. Standard library only. Usage: check_menu_screens.py SCREEN PNG."""
import sys

from check_widget_screen import check

BACKDROP = (18, 28, 56)
PANEL = (33, 48, 87)
TILE = (51, 71, 122)
ACCENT = (255, 158, 26)
PLAY = (38, 191, 77)
TEAM1 = (5, 74, 255)
TEAM2 = (171, 8, 0)
GOLD = (255, 214, 51)
WHITE = (255, 255, 255)
SHADE = (5, 8, 22)
SOCKS = (213, 207, 214)  # "D5CFD6", the default kit's socks
PORTRAIT = (140, 191, 242)  # the backdrop of a filmed portrait

SCREENS = {
    "main": (
        [
            ("backdrop between the slots and the chests", 700, 520, BACKDROP),
            ("Play button", 970, 560, PLAY),
            ("first team slot's figure: its shirt in the team kit", 405, 280, TEAM1),
            ("first team slot's figure: its socks below the shorts", 412, 350, SOCKS),
            ("first team slot", 330, 250, PANEL),
            ("kick chest button", 365, 545, TILE),
            ("currency bar", 150, 35, PANEL),
            ("characters button", 30, 225, TEAM1),
            ("trophy road button", 30, 320, ACCENT),
        ],
        [
            ("Play caption", 1040, 585, 1160, 640, WHITE, 0.10),
            ("team name", 570, 20, 710, 52, WHITE, 0.06),
            ("first slot's character name", 390, 438, 450, 462, WHITE, 0.12),
        ],
    ),
    "chest": (
        [
            ("the chest's coins", 600, 270, GOLD),
            ("the pop-up's shade over the menu", 100, 500, SHADE),
            ("the pop-up's shade over the team slots", 1000, 300, SHADE),
        ],
        # The count may be caught while it still counts up, with fewer or narrower digits: a tenth of the box in
        # gold still means a number is shown there.
        [("coin count", 560, 415, 720, 465, GOLD, 0.10)],
    ),
    "team": (
        [
            ("first team member's in-team mark", 160, 180, PLAY),
            ("first tile", 160, 250, TILE),
            ("first tile's portrait: its backdrop", 190, 200, PORTRAIT),
            ("first tile's portrait: the figure's shirt", 240, 290, TEAM1),
            ("first tile's portrait: the figure's face", 240, 250, (140, 92, 61)),
            ("locked tile's shaded portrait", 790, 200, (56, 76, 97)),
            ("backdrop below the list", 640, 550, BACKDROP),
        ],
        [
            ("title", 520, 90, 760, 130, WHITE, 0.12),
            ("locked tile's unlock hint", 760, 365, 920, 395, GOLD, 0.05),
        ],
    ),
    # The trophy road as it opens on a new profile: its first tiles in view from the left of the middle, not off
    # the right edge.
    "road": (
        [
            ("first section tile", 405, 450, TILE),
            ("first section's chest lid", 495, 315, (184, 115, 41)),
            ("second section tile", 615, 450, TILE),
            ("second section's coins", 705, 365, GOLD),
            ("fourth section tile", 1035, 450, TILE),
            ("backdrop left of the road", 200, 450, BACKDROP),
        ],
        [
            ("title", 500, 90, 780, 130, WHITE, 0.12),
            ("first section's reward", 440, 425, 550, 445, WHITE, 0.08),
            ("first section's end value", 545, 555, 580, 572, WHITE, 0.05),
        ],
    ),
    "end": (
        [
            ("player's team in its kit", 160, 190, TEAM1),
            ("opponent in its kit", 760, 190, TEAM2),
            ("player's cup block", 160, 400, PANEL),
        ],
        [
            ("victory label over the player's column", 245, 115, 435, 160, GOLD, 0.12),
            ("score", 560, 270, 720, 330, WHITE, 0.08),
            ("kick points earned", 715, 590, 785, 630, GOLD, 0.06),
        ],
    ),
    # The end panel after a match whose result is not known beforehand (the automatic road): what shows for any result.
    "road-end": (
        [
            ("player's team in its kit", 160, 190, TEAM1),
            ("opponent in its kit", 760, 190, TEAM2),
            ("kick points panel", 470, 585, PANEL),
        ],
        [
            ("score", 560, 270, 720, 330, WHITE, 0.08),
            ("kick points earned", 715, 590, 785, 630, GOLD, 0.06),
        ],
    ),
}


def main(screen, path):
    points, text = SCREENS[screen]
    return 1 if check(path, screen + " menu screen", points, text) else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1], sys.argv[2]))
