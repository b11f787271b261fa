#!/usr/bin/env python3
"""Checks screenshots of a computer match with a power's effect showing, at 1280x720: the HUD's score plates in the
team colours with the clock's text between them on its band, the pitch, and the power's own effect: the goal shield
the freeze area's disc around its user where the scene puts it; enough pixels of the goal shield's colour across team 1's
goal, wherever the camera has followed the ball by then; for the powers whose user has moved by then, enough pixels of
the effect's own colour over the pitch (fire's orange, the teleport's
violet beam, the super pass's bright green, the fury jump's red flare and ring, the charge's pink blades, the
player shield's blue bubble, the super speed's yellow streaks); and for "goal", team 1's point on its plate and the confetti over the net. Same
tolerance as the widget screen. Standard library only. Usage: check_power_screen.py POWER PNG."""
import sys

from check_widget_screen import check, near, read_png

GRASS = (41, 140, 51)
BAND = (15, 18, 35)
TEAM1 = (4, 74, 255)
TEAM2 = (171, 7, 0)
WHITE = (255, 255, 255)

HUD = [
    ("team 1's score plate", 485, 20, TEAM1),
    ("team 2's score plate", 745, 20, TEAM2),
    ("score band beside the clock", 560, 20, BAND),
    ("pitch", 800, 450, GRASS),
]
HUD_TEXT = [
    ("clock", 590, 25, 690, 56, WHITE, 0.10),
    ("team 1's score", 492, 22, 528, 58, WHITE, 0.10),
    ("team 2's score", 752, 22, 788, 58, WHITE, 0.10),
]
POWERS = {
    "freeze": [("the freeze area's disc", 630, 300, (92, 181, 143)), ("the disc's far side", 700, 320, (92, 181, 143))],
}


# The effects' colours as they show over the grass, each told apart from the kits, skins, lines and the ball.
HUES = {
    # (what, colour test, least count, region left, top, right, bottom); the least counts stand well above what the
    # same test finds in the screenshots of the other powers (the orange keeper, the cyan keeper, the red kit).
    "shield": ("goal shield over the grass before team 1's goal", lambda r, g, b: near((r, g, b), (71, 172, 153)), 1000, 100, 200, 350, 420),
    "fire": ("orange fire", lambda r, g, b: r > 200 and 90 < g < 190 and b < 90, 600, 100, 150, 1260, 540),
    "speed": ("yellow speed streaks and ring", lambda r, g, b: r > 150 and g > 150 and b < 110 and not (r > 240 and g > 220), 900, 100, 150, 1260, 540),
    "teleport": ("violet beam", lambda r, g, b: 100 < r < 230 and g < 150 and b > 150, 150, 100, 150, 1260, 540),
    "super-pass": ("bright green burst", lambda r, g, b: g > 200 and r < 190 and b < 190, 400, 100, 150, 1260, 540),
    "fury-jump": ("red flare", lambda r, g, b: r > 150 and 40 < g < 130 and 25 < b < 120, 1500, 100, 150, 1260, 540),
    "charged-tackle": ("pink blades", lambda r, g, b: r > 200 and g < 90 and b > 80, 100, 100, 150, 1260, 540),
    "player-shield": ("blue bubble over the grass", lambda r, g, b: r < 60 and 120 < g < 155 and 70 < b < 105, 300, 100, 150, 1260, 540),
    "goal": ("pink and cyan confetti over team 2's net", lambda r, g, b: (r > 120 and g < 80 and b > 60) or (r < 40 and g > 100 and b > 150), 40, 1120, 200, 1280, 320),
}


def effect_pixels(path, power):
    what, hue, least, left, top, right, bottom = HUES[power]
    width, height, channels, rows = read_png(path)
    count = 0
    for y in range(top, bottom):
        row = rows[y]
        for x in range(left, right):
            r, g, b = row[x * channels:x * channels + 3]
            count += 1 if hue(r, g, b) else 0
    print(f"power screen {power}: {count} pixels of the {what}, at least {least} expected")
    return count >= least


def main(power, path):
    failures = check(path, "power screen " + power, HUD + POWERS.get(power, []), HUD_TEXT)
    return 1 if failures or (power in HUES and not effect_pixels(path, power)) else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1], sys.argv[2]))
