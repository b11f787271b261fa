#!/usr/bin/env python3
"""Checks a screenshot of the widget test screen: the colour at points where the layout puts each widget, and
that the labels' regions hold text. One tolerance for every check. Standard library only."""
import sys

from check_screenshot import read_png

TOLERANCE = 40

BACKDROP = (20, 26, 51)
POINTS = [
    # (what, x, y from the top-left, colour)
    ("backdrop", 50, 700, BACKDROP),
    ("red sprite", 190, 210, (230, 26, 26)),
    ("radial fill, empty top-left quarter", 360, 180, BACKDROP),
    ("radial fill, top-right quarter", 420, 180, (26, 204, 51)),
    ("radial fill, bottom-left quarter", 360, 240, (26, 204, 51)),
    ("sliced sprite border", 544, 210, (250, 210, 20)),
    ("sliced sprite centre", 640, 210, (30, 60, 200)),
    ("button", 190, 440, (255, 140, 0)),
    ("progress bar fill", 650, 460, (26, 204, 51)),
    ("progress bar rest", 950, 460, (115, 115, 115)),
    ("scroll view first row", 850, 135, (0, 204, 230)),
    ("scroll view second row", 850, 185, (204, 26, 204)),
    ("scroll view soft edge, half faded", 850, 304, (112, 26, 128)),
    ("scroll view rows clipped below the region", 990, 335, BACKDROP),
    ("red picture in grey scale", 390, 620, (86, 86, 86)),
    ("blue strip between the added squares", 190, 620, (0, 0, 153)),
    ("red added onto blue", 130, 620, (153, 0, 153)),
    ("red doubled and added onto blue", 250, 620, (204, 0, 153)),
]
TEXT = [
    # (what, box left, top, right, bottom, text colour, least share of the box in that colour)
    ("title", 456, 20, 824, 60, (255, 255, 255), 0.08),
    ("title markup run", 600, 20, 690, 60, (255, 215, 0), 0.08),
    ("button caption", 245, 445, 335, 478, (0, 0, 0), 0.10),
    ("progress caption", 760, 490, 820, 510, (255, 255, 255), 0.05),
]


def near(pixel, colour):
    return all(abs(p - c) <= TOLERANCE for p, c in zip(pixel, colour))


def check(path, screen, points, text, scaled=False):
    """Checks the points and text boxes of one screen; gives the number of failures. The points and boxes are laid
    out on 1280x720; a screen whose layout follows the window's size is checked with them scaled to its picture
    (the window is smaller than 1280x720 on a screen too small for it), any other must be 1280x720."""
    width, height, channels, rows = read_png(path)
    if scaled:
        sx, sy = width / 1280, height / 720
        if abs(sx - sy) > 0.01:
            print(f"{screen}: expected a 16:9 picture, got {width}x{height}")
            return 1
        points = [(what, min(width - 1, round(x * sx)), min(height - 1, round(y * sy)), colour) for what, x, y, colour in points]
        text = [(what, round(left * sx), round(top * sy), round(right * sx), round(bottom * sy), colour, share)
                for what, left, top, right, bottom, colour, share in text]
    elif (width, height) != (1280, 720):
        print(f"{screen}: expected 1280x720, got {width}x{height}")
        return 1
    failures = 0
    for what, x, y, colour in points:
        pixel = tuple(rows[y][x * channels:x * channels + 3])
        if not near(pixel, colour):
            print(f"{screen}: {what} at ({x}, {y}) is {pixel}, expected about {colour}")
            failures += 1
    for what, left, top, right, bottom, colour, share in text:
        total = hits = 0
        for y in range(top, bottom):
            for x in range(left, right):
                total += 1
                hits += near(tuple(rows[y][x * channels:x * channels + 3]), colour)
        if hits / total < share:
            print(f"{screen}: {what} holds {hits / total:.1%} of {colour}, expected at least {share:.0%}")
            failures += 1
    print(f"{screen} {width}x{height}: {len(points) + len(text) - failures} of {len(points) + len(text)} regions as laid out")
    return failures


def main(path):
    return 1 if check(path, "widget screen", POINTS, TEXT) else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1]))
