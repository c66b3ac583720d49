#!/usr/bin/env python3
"""Draws the sample game's hero portraits (96x96 PNG): a tinted card, a bust and an emblem per class.

Run from this folder: python3 hero_icons.py  (writes ../Assets/UI/Icons/hero_N.png)
"""
import math
import os
import struct
import zlib

SIZE = 96
HUES = [(0.93, 0.36, 0.30), (0.25, 0.58, 0.90), (0.33, 0.74, 0.42), (0.95, 0.70, 0.22),
        (0.62, 0.40, 0.86), (0.20, 0.76, 0.78), (0.90, 0.45, 0.66), (0.56, 0.60, 0.64)]


def png(path, pixels):
    raw = b"".join(b"\x00" + bytes(row) for row in pixels)
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(raw, 9)))
        f.write(chunk(b"IEND", b""))


def mix(a, b, t):
    return tuple(x + (y - x) * t for x, y in zip(a, b))


def emblem(kind, x, y):
    """Whether (x, y), centred coordinates in -1..1, lies on the class emblem."""
    if kind == 0:  # sword
        return (abs(x) < 0.06 and -0.1 < y < 0.75) or (abs(y - 0.05) < 0.05 and abs(x) < 0.25)
    if kind == 1:  # shield
        return abs(x) < 0.32 - max(0, y - 0.25) * 0.6 and -0.35 < y < 0.7
    if kind == 2:  # leaf
        return (x / 0.28) ** 2 + ((y - 0.2) / 0.5) ** 2 < 1
    if kind == 3:  # star
        a = math.atan2(y - 0.2, x)
        r = math.hypot(x, y - 0.2)
        return r < 0.22 + 0.16 * math.cos(5 * a)
    if kind == 4:  # orb
        return math.hypot(x, y - 0.2) < 0.3
    if kind == 5:  # wave
        return abs(y - 0.2 - 0.15 * math.sin(x * 9)) < 0.08 and abs(x) < 0.45
    if kind == 6:  # heart
        return (x * x + (y - 0.1) ** 2 - 0.09) ** 3 - x * x * (y - 0.1) ** 3 * 0.6 < 0
    return abs(x) + abs(y - 0.2) < 0.35  # gem


def draw(index):
    base = HUES[index % len(HUES)]
    dark = mix(base, (0.05, 0.06, 0.10), 0.7)
    rows = []
    for py in range(SIZE):
        row = []
        for px in range(SIZE):
            x = (px + 0.5) / SIZE * 2 - 1
            y = 1 - (py + 0.5) / SIZE * 2
            # Rounded card with a soft vertical gradient.
            cx, cy = max(abs(x) - 0.78, 0), max(abs(y) - 0.78, 0)
            edge = math.hypot(cx, cy) - 0.2
            if edge > 0:
                row += [0, 0, 0, 0]
                continue
            colour = mix(base, dark, (1 - y) * 0.5)
            if edge > -0.05:
                colour = mix(colour, (1, 1, 1), 0.35)
            # Bust: shoulders and head, darker than the card.
            if (x / 0.62) ** 2 + ((y + 0.95) / 0.55) ** 2 < 1 or math.hypot(x, y + 0.12) < 0.26:
                colour = mix(colour, (0.08, 0.09, 0.14), 0.55)
            if emblem(index % 8, x * 1.6, (y - 0.45) * 1.6):
                colour = mix(colour, (1, 0.97, 0.88), 0.85)
            row += [int(max(0, min(1, c)) * 255) for c in colour] + [255]
        rows.append(row)
    return rows


if __name__ == "__main__":
    out = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "Assets", "UI", "Icons")
    os.makedirs(out, exist_ok=True)
    for i in range(8):
        png(os.path.join(out, f"hero_{i}.png"), draw(i))
