#!/usr/bin/env python3
"""Checks a screenshot of a match in play: the pitch, both teams in their kit colours on it (in play either team
can be anywhere, so each is looked for over the whole pitch), the ball on the pitch, the two score plates and
the clock on its band. Standard library only."""
import sys

from check_widget_screen import check, near, read_png

GRASS = (41, 140, 51)
TEAM1 = (4, 74, 255)  # "044AFF"
TEAM2 = (171, 7, 0)  # "AB0700"
BAND = (13, 15, 31)
WHITE = (255, 255, 255)
POINTS = [
    # (what, x, y from the top-left, colour)
    ("pitch, own half", 300, 450, GRASS),
    ("pitch, other half", 900, 450, GRASS),
    ("team 1 score plate", 490, 60, TEAM1),
    ("team 2 score plate", 790, 60, TEAM2),
]
TEXT = [
    # (what, left, top, right, bottom, colour, least share)
    ("team 1 players on the pitch", 200, 190, 1080, 520, TEAM1, 0.001),
    ("team 2 players on the pitch", 200, 190, 1080, 520, TEAM2, 0.001),
    ("team 1 score digit", 490, 20, 530, 60, WHITE, 0.05),
    ("team 2 score digit", 750, 20, 790, 60, WHITE, 0.05),
    ("clock digits on the band", 580, 20, 700, 60, WHITE, 0.05),
]


def ball_on_pitch(path):
    """A solid white blob of 5 x 5 pixels inside the pitch: the lines are thinner, so only the ball makes one."""
    width, height, channels, rows = read_png(path)
    white = [[near(tuple(rows[y][x * channels:x * channels + 3]), WHITE) for x in range(width)] for y in range(190, 510)]
    for y in range(len(white) - 5):
        for x in range(260, 1020):
            if all(white[y + dy][x + dx] for dy in range(5) for dx in range(5)):
                print(f"match screen: the ball is at about ({x + 2}, {y + 192})")
                return True
    print("match screen: no ball on the pitch")
    return False


def main(path):
    failures = check(path, "match screen", POINTS, TEXT)
    return 1 if failures or not ball_on_pitch(path) else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1]))
