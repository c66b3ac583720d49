#!/usr/bin/env python3
"""Draws the sample hero's skeleton atlas: one 256x128 PNG of body parts and the atlas file that names them.

Run from this folder: python3 hero_skeleton.py  (writes ../Assets/UI/Skeletons/hero.png and hero.atlas)
Limbs, torso and sword are drawn lying along +x, the way their bones point; the head faces right. The skeleton
itself (bones, slots, animations) is hand-written in ../Assets/UI/Skeletons/hero.skel.
"""
import json
import math
import os
import struct
import zlib

W, H = 256, 128

# name: (x, y, width, height), pixels from the bottom-left of the image
REGIONS = {
    "torso": (0, 0, 78, 44),
    "head": (80, 0, 48, 48),
    "upperArm": (130, 0, 42, 16),
    "foreArm": (130, 18, 40, 14),
    "thigh": (174, 0, 48, 18),
    "shin": (174, 20, 48, 16),
    "sword": (0, 48, 84, 14),
    "cape": (0, 64, 40, 64),
    "headShout": (130, 40, 48, 48),
}

SKIN = (240, 196, 150)
TUNIC = (52, 110, 190)
BELT = (92, 60, 30)
HAIR = (70, 42, 24)
BOOT = (60, 44, 36)
LEGS = (46, 62, 92)
STEEL = (214, 222, 230)
GOLD = (232, 186, 60)
CAPE = (176, 40, 48)
OUTLINE = (24, 20, 28)


def capsule(u, v, w, h, inset=0.0):
    """Whether (u, v) of a w x h box lies in the capsule filling it: round ends of radius h / 2, shrunk by inset pixels."""
    r = h / 2 - inset
    x, y = u * w, v * h
    cx = min(max(x, h / 2), w - h / 2)
    return math.hypot(x - cx, y - h / 2) <= r


def shade(c, k):
    return tuple(max(0, min(255, int(x * k))) for x in c)


def limb(colour, w, h, end=None):
    def f(u, v):
        if not capsule(u, v, w, h):
            return None
        if not capsule(u, v, w, h, 1.5):
            return OUTLINE + (255,)
        c = end if end and u > 0.78 else colour
        return shade(c, 0.85 + 0.3 * (1 - abs(v - 0.5) * 2)) + (255,)
    return f


def torso(u, v):
    # u runs from the hip (0) to the neck (1); v across the body, 0 at the back.
    half = 0.40 + 0.10 * u
    if abs(v - 0.5) > half + 0.04 or u > 0.98:
        return None
    if abs(v - 0.5) > half or u > 0.95 or u < 0.02:
        return OUTLINE + (255,)
    if u < 0.16:
        return (GOLD if abs(v - 0.62) < 0.07 else BELT) + (255,)
    return shade(TUNIC, 0.8 + 0.4 * v) + (255,)


def head(shout):
    def f(x, y):
        dx, dy = x - 0.5, y - 0.45
        r = math.hypot(dx, dy)
        if r > 0.46:
            return None
        if r > 0.42:
            return OUTLINE + (255,)
        if y > 0.62 and not (x > 0.55 and y < 0.78):
            return HAIR + (255,)
        if math.hypot(x - 0.72, y - 0.52) < 0.05:
            return OUTLINE + (255,)
        if shout and math.hypot((x - 0.74) * 1.2, y - 0.28) < 0.08:
            return (110, 20, 30, 255)
        if not shout and abs(y - 0.3) < 0.02 and 0.62 < x < 0.84:
            return OUTLINE + (255,)
        return shade(SKIN, 0.9 + 0.2 * x) + (255,)
    return f


def sword(u, v):
    if u < 0.18:
        return (BELT + (255,)) if abs(v - 0.5) < 0.22 else None
    if u < 0.23:
        return GOLD + (255,)
    taper = 0.34 * (1 - max(0, u - 0.85) / 0.15)
    if abs(v - 0.5) > taper:
        return None
    edge = abs(v - 0.5) > taper - 0.08
    return (shade(STEEL, 0.8) if edge else STEEL) + (255,)


def cape(u, v):
    # u across (0 at the body), v down the back (1 at the shoulders).
    if u > 0.35 + 0.6 * (1 - v) + 0.05:
        return None
    return shade(CAPE, 0.75 + 0.35 * v) + (255,)


PAINTERS = {
    "torso": torso,
    "head": head(False),
    "headShout": head(True),
    "upperArm": limb(TUNIC, 42, 16),
    "foreArm": limb(SKIN, 40, 14),
    "thigh": limb(LEGS, 48, 18),
    "shin": limb(LEGS, 48, 16, BOOT),
    "sword": sword,
    "cape": cape,
}


def main():
    here = os.path.dirname(os.path.abspath(__file__))
    out = os.path.join(here, "..", "Assets", "UI", "Skeletons")
    os.makedirs(out, exist_ok=True)
    pixels = [[0, 0, 0, 0] * W for _ in range(H)]
    for name, (rx, ry, rw, rh) in REGIONS.items():
        paint = PAINTERS[name]
        for j in range(rh):
            for i in range(rw):
                c = paint((i + 0.5) / rw, (j + 0.5) / rh)
                if c is None:
                    continue
                row = H - 1 - (ry + j)  # PNG rows run top to bottom
                pixels[row][4 * (rx + i):4 * (rx + i) + 4] = list(c)
    raw = b"".join(b"\x00" + bytes(row) for row in pixels)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    with open(os.path.join(out, "hero.png"), "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", W, H, 8, 6, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(raw, 9)))
        f.write(chunk(b"IEND", b""))
    atlas = {"image": "UI/Skeletons/hero.png", "regions": {k: list(v) for k, v in REGIONS.items()}}
    with open(os.path.join(out, "hero.atlas"), "w") as f:
        json.dump(atlas, f, indent=2)
        f.write("\n")


if __name__ == "__main__":
    main()
