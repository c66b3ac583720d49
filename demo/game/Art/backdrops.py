#!/usr/bin/env python3
"""Draws the downloadable backdrops behind the main menu: dusk (content version 0) and dawn (a later version).

Run from this folder: python3 backdrops.py  (writes ../Assets/Downloads/Backdrops/{dusk,dawn}.png)

Both are one landscape under two lights: layered hills, a keep on the far ridge, a low sun and a banded sky. The
menu shows them cropped to the screen's shape, so the keep and the sun stay near the middle.
"""
import math
import os

from ui_skin import Canvas, coverage, mix, png, smoothstep

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "Assets", "Downloads", "Backdrops")
W, H = 640, 360

LIGHTS = {
    # sky top, sky at the horizon, sun, glow, far hills, near hills
    "dusk.png": ((0.16, 0.10, 0.27), (0.93, 0.49, 0.33), (1.00, 0.82, 0.55), (0.98, 0.56, 0.36),
                 (0.42, 0.22, 0.36), (0.10, 0.07, 0.16)),
    "dawn.png": ((0.33, 0.52, 0.80), (0.99, 0.80, 0.62), (1.00, 0.96, 0.80), (1.00, 0.85, 0.60),
                 (0.52, 0.58, 0.72), (0.20, 0.27, 0.38)),
}


def ridge(x, base, amp, freq, phase):
    return base - amp * (math.sin(x * freq + phase) * 0.55 + math.sin(x * freq * 2.7 + phase * 1.3) * 0.3
                         + math.sin(x * freq * 6.1 + phase * 0.7) * 0.15)


def keep(x, y, top):
    """Signed distance (negative inside) to a small keep with two towers standing on the far ridge at x = 400."""
    boxes = [(380, top - 30, 420, top + 4), (372, top - 46, 386, top + 4), (414, top - 52, 428, top + 4)]
    d = min(max(x0 - x, x - x1, y0 - y, y - y1) for x0, y0, x1, y1 in boxes)
    # Battlements: notches along the tower tops.
    for x0, y0, x1, _ in boxes[1:]:
        if x0 <= x <= x1 and y0 <= y < y0 + 4 and int(x - x0) % 5 < 2:
            d = max(d, 0.6)
    return d


def draw(name):
    top, horizon, sun_colour, glow_colour, far, near = LIGHTS[name]
    sun = (300, 214)
    c = Canvas(W, H)

    def shade(x, y):
        t = y / H
        colour = mix(top, horizon, smoothstep(0.0, 0.62, t) ** 1.3)
        glow = math.exp(-((x - sun[0]) ** 2 * 0.35 + (y - sun[1]) ** 2) / (2 * 90 ** 2))
        colour = mix(colour, glow_colour, glow * 0.7)
        # Thin cloud bands catch the light.
        band = math.sin(y * 0.11 + math.sin(x * 0.012) * 2.0)
        if 0.2 < t < 0.5:
            colour = mix(colour, glow_colour, max(0.0, band - 0.7) * 0.5 * (1 - abs(t - 0.35) / 0.15))
        d_sun = math.hypot(x - sun[0], y - sun[1]) - 34
        colour = mix(colour, sun_colour, coverage(d_sun))
        layers = [
            (ridge(x, H * 0.63, 22, 0.011, 0.4), mix(far, horizon, 0.25)),
            (ridge(x, H * 0.72, 26, 0.017, 2.1), far),
            (ridge(x, H * 0.84, 18, 0.026, 4.3), mix(far, near, 0.55)),
            (ridge(x, H * 0.94, 12, 0.041, 1.7), near),
        ]
        for i, (ridge_top, tone) in enumerate(layers):
            inside = coverage(ridge_top - y)
            if i == 1:
                inside = max(inside, coverage(keep(x, y, ridge(400, H * 0.72, 26, 0.017, 2.1))))
            if inside > 0:
                depth = max(0.0, y - ridge_top) / H
                colour = mix(colour, mix(tone, near, depth * 1.4), inside)
        return colour, 1.0

    c.paint(shade)
    png(os.path.join(OUT, name), W, H, c.px)


if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    for backdrop in LIGHTS:
        draw(backdrop)
