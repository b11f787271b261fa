#!/usr/bin/env python3
"""Checks a screenshot of the canvas test screen: the colour at points where the layout puts each canvas widget
(the radial fill's empty quarter, the button's pressed tint, the half-faded group, the sliced frame, the 3D figure
that a UI camera draws into a texture shown by a raw image, upright: marker above the body; its blurred copy, the body
a soft blend of kit and background) and that the
texts' regions hold text, the title's colour run in orange. Same tolerance as the widget screen. Standard library only."""
import sys

from check_widget_screen import check

BACKDROP = (20, 26, 51)
POINTS = [
    # (what, x, y from the top-left, colour)
    ("backdrop", 50, 700, BACKDROP),
    ("radial fill, empty top-left quarter", 200, 220, BACKDROP),
    ("radial fill, top-right quarter", 280, 220, (26, 204, 51)),
    ("radial fill, bottom-left quarter", 200, 300, (26, 204, 51)),
    ("radial fill, bottom-right quarter", 280, 300, (26, 204, 51)),
    ("button in its pressed tint", 540, 235, (51, 153, 230)),
    ("group faded to half over the backdrop", 960, 220, (137, 140, 153)),
    ("sliced frame border", 495, 510, (250, 210, 20)),
    ("sliced frame centre", 600, 510, (30, 60, 200)),
    ("figure texture, camera background above the head", 240, 440, (191, 204, 230)),
    ("figure texture, camera background beside the body", 200, 530, (191, 204, 230)),
    ("figure texture, bottom-right corner", 305, 615, (191, 204, 230)),
    ("figure body in its kit colour", 240, 540, (230, 26, 26)),
    ("figure marker at the chest", 240, 500, (255, 217, 26)),
    ("backdrop left of the figure image", 150, 530, BACKDROP),
    ("blurred copy, body blended with the background", 390, 260, (217, 89, 92)),
    ("blurred copy, background corner", 355, 215, (191, 204, 230)),
]
TEXT = [
    # (what, box left, top, right, bottom, text colour, least share of the box in that colour)
    ("title colour run", 100, 35, 290, 65, (255, 165, 0), 0.12),
    ("title after the run", 305, 35, 580, 65, (255, 255, 255), 0.12),
    ("button caption", 570, 248, 710, 272, (0, 0, 0), 0.15),
    ("best-fit note", 840, 460, 1240, 560, (255, 255, 255), 0.05),
]


def main(path):
    return 1 if check(path, "canvas screen", POINTS, TEXT) else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1]))
