#!/usr/bin/env python3
"""Checks a screenshot of the toolkit's blueprint screen: on a 1280 x 720 layout a white cube turned to show three
faces stands in front of the main camera on the right, and a 400 x 400 blueprint view on the left shows a copy of
it. The view films with black ambient light, so its cube's faces take the sun alone (top lit, left face half lit,
right face dark), while the main camera's cube keeps the scene's white ambient and stays white on every face; the
view's clear colour is transparent, so the scene's background shows round its cube. Standard library only."""
import sys

from check_widget_screen import check

BACKGROUND = (32, 40, 64)  # "202840"
WHITE = (255, 255, 255)
POINTS = [
    # (what, x, y from the top-left, colour)
    ("background, top-left corner", 5, 5, BACKGROUND),
    ("background, bottom-right corner", 1275, 715, BACKGROUND),
    ("inside the view, above its cube", 320, 150, BACKGROUND),
    ("between the view and the scene's cube", 560, 360, BACKGROUND),
    ("view's cube, top face in the sun", 330, 275, (181, 181, 181)),
    ("view's cube, left face half lit", 240, 380, (83, 83, 83)),
    ("view's cube, right face away from the sun", 380, 400, (0, 0, 0)),
    ("scene's cube, left face", 780, 350, WHITE),
    ("scene's cube, right face", 900, 380, WHITE),
]


def main(path):
    return 1 if check(path, "blueprint screen", POINTS, []) else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1]))
