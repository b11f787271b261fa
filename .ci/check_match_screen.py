#!/usr/bin/env python3
"""Checks a screenshot of a match in play: the pitch, both teams in their kit colours on it (in play either team
can be anywhere, so each is looked for over the whole pitch), a player of each team drawn as a figure (a head
above the kit, socks below it), the pitch's markings across its middle, the patched ball on the pitch, the two score
plates and the clock on its band. Standard library only."""
import sys

from check_widget_screen import check, near, read_png

GRASS = (41, 140, 51)
TEAM1 = (4, 74, 255)  # "044AFF"
TEAM2 = (171, 7, 0)  # "AB0700"
BAND = (13, 15, 31)
WHITE = (255, 255, 255)
SOCKS = (213, 207, 214)  # "D5CFD6", the default kit's socks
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
    """The patched ball inside the pitch: in a 9 x 9 window, at least 24 white pixels around at least 3 of its dark
    patches (nearly black, darker than the boards' shade), and nothing of either kit (a line has no dark patches; a
    player's eyes and hair sit beside the kit)."""
    width, height, channels, rows = read_png(path)
    pixel = lambda x, y: tuple(rows[y][x * channels:x * channels + 3])
    kinds = {}
    for y in range(190, 512):
        for x in range(260, 1024):
            p = pixel(x, y)
            kinds[x, y] = "white" if near(p, WHITE) else "patch" if max(p) < 40 else "kit" if kit(p, TEAM1) or kit(p, TEAM2) else ""
    for y in range(190, 503):
        for x in range(260, 1015):
            if kinds[x, y] != "white":
                continue
            window = [kinds[x + dx, y + dy] for dy in range(9) for dx in range(-4, 5) if 260 <= x + dx < 1024]
            if window.count("white") >= 24 and window.count("patch") >= 3 and "kit" not in window:
                print(f"match screen: the ball is at about ({x}, {y + 4})")
                return True
    print("match screen: no ball on the pitch")
    return False


def kit(pixel, team):
    """The kit's colour, lit or in the shade of its own sides."""
    return near(pixel, team) or near(pixel, tuple(c * 3 // 4 for c in team))


def figure_outline(path, team, name):
    """A column through a standing figure: at least 8 pixels of kit (shirt and shorts) with something that is neither
    grass nor kit nor a line just above (the head) and the socks just below. A capsule in the kit colour has
    neither."""
    width, height, channels, rows = read_png(path)
    pixel = lambda x, y: tuple(rows[y][x * channels:x * channels + 3])
    for x in range(200, 1080):
        run = 0
        for y in range(190, 520):
            if kit(pixel(x, y), team):
                run += 1
                continue
            if run >= 8:
                top = y - run
                above = [pixel(x, top - d) for d in range(1, 4)]
                head = any(not near(p, GRASS) and not kit(p, team) and not near(p, SOCKS) for p in above)
                sock = lambda d: near(pixel(x, y + d), SOCKS) and not near(pixel(x, y + d), WHITE)
                socks = any(sock(d) and sock(d + 1) for d in range(0, 4))
                if head and socks:
                    print(f"match screen: a figure of {name} at about ({x}, {top})")
                    return True
            run = 0
    print(f"match screen: no figure of {name} with a head above its kit and socks below")
    return False


def markings(path):
    """Across the middle of the pitch a row crosses the goal and penalty areas, the penalty arcs, the centre circle
    and the halfway line: at least 8 separate white marks in one of the rows about the centre spot."""
    width, height, channels, rows = read_png(path)
    best = 0
    for y in range(290, 330):
        marks, inside = 0, False
        for x in range(100, 1180):
            white = near(tuple(rows[y][x * channels:x * channels + 3]), WHITE)
            marks += 1 if white and not inside else 0
            inside = white
        best = max(best, marks)
    print(f"match screen: {best} white marks across the middle of the pitch")
    return best >= 8


def main(path):
    failures = check(path, "match screen", POINTS, TEXT)
    figures = [figure_outline(path, TEAM1, "team 1"), figure_outline(path, TEAM2, "team 2")]
    return 1 if failures or not all(figures) or not markings(path) or not ball_on_pitch(path) else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1]))
