#!/usr/bin/env python3
"""Draws the sample game's UI skin: sliced panels, buttons, a title bar, icons and a backdrop (PNG).

Run from this folder: python3 ui_skin.py  (writes ../Assets/UI/Skin/*.png)

Shapes are signed distance fields with one pixel of analytic anti-aliasing, so nothing needs a library beyond
Python's own. Sliced images carry their nine-slice border in a "sprite-border" text chunk
("left bottom right top", pixels), which the engine reads when it loads the sprite. Buttons, icons and the round
badge are drawn in greys so that an Image's colour tints them; panels, the title bar, coins, gems and the backdrop
carry their own colours. The palette is game.core.skin's (keep the two in step).
"""
import math
import os
import struct
import zlib

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "Assets", "UI", "Skin")

# The palette, also in game/core/skin.lua.
INK = (0.055, 0.075, 0.133)        # deepest background
NIGHT = (0.118, 0.165, 0.314)      # sky at the horizon
PANEL_TOP = (0.208, 0.267, 0.412)
PANEL_BOTTOM = (0.149, 0.196, 0.310)
PANEL_EDGE = (0.071, 0.094, 0.165)
PANEL_GLOW = (0.396, 0.478, 0.667)
WELL = (0.086, 0.114, 0.188)
GOLD_TOP = (0.976, 0.831, 0.435)
GOLD_BOTTOM = (0.859, 0.612, 0.231)
GOLD_EDGE = (0.475, 0.290, 0.082)
MOON = (0.965, 0.925, 0.784)
GEM_LIGHT = (0.553, 0.949, 0.925)
GEM_DARK = (0.114, 0.533, 0.706)


def png(path, width, height, pixels, border=None):
    """Writes RGBA rows (top row first, floats 0..1 premultiplied away) with an optional nine-slice border."""
    raw = bytearray()
    for row in pixels:
        raw.append(0)
        for r, g, b, a in row:
            if a > 0:
                r, g, b = r / a, g / a, b / a
            raw += bytes(int(max(0.0, min(1.0, c)) * 255 + 0.5) for c in (r, g, b, a))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)))
        if border:
            f.write(chunk(b"tEXt", b"sprite-border\x00" + " ".join(str(v) for v in border).encode("latin-1")))
        f.write(chunk(b"IDAT", zlib.compress(bytes(raw), 9)))
        f.write(chunk(b"IEND", b""))


def mix(a, b, t):
    t = max(0.0, min(1.0, t))
    return tuple(x + (y - x) * t for x, y in zip(a, b))


def grey(v):
    return (v, v, v)


def smoothstep(e0, e1, x):
    t = max(0.0, min(1.0, (x - e0) / (e1 - e0)))
    return t * t * (3 - 2 * t)


def coverage(d):
    """Share of a pixel inside a shape whose signed distance at the pixel's centre is d."""
    return max(0.0, min(1.0, 0.5 - d))


def rounded_box(x, y, x0, y0, x1, y1, r):
    """Signed distance to the rounded rectangle (x0, y0)-(x1, y1) with corner radius r."""
    cx, cy = (x0 + x1) / 2, (y0 + y1) / 2
    qx = abs(x - cx) - ((x1 - x0) / 2 - r)
    qy = abs(y - cy) - ((y1 - y0) / 2 - r)
    return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - r


def capsule(x, y, ax, ay, bx, by, r):
    px, py, dx, dy = x - ax, y - ay, bx - ax, by - ay
    h = max(0.0, min(1.0, (px * dx + py * dy) / (dx * dx + dy * dy)))
    return math.hypot(px - dx * h, py - dy * h) - r


class Canvas:
    """Premultiplied RGBA floats, top row first."""

    def __init__(self, width, height):
        self.width, self.height = width, height
        self.px = [[(0.0, 0.0, 0.0, 0.0) for _ in range(width)] for _ in range(height)]

    def paint(self, shade):
        """shade(x, y) -> ((r, g, b), alpha) or None, composited over what is there (x, y: pixel centres)."""
        for j in range(self.height):
            row = self.px[j]
            for i in range(self.width):
                s = shade(i + 0.5, j + 0.5)
                if s is None:
                    continue
                (r, g, b), a = s
                if a <= 0:
                    continue
                R, G, B, A = row[i]
                k = 1 - a
                row[i] = (r * a + R * k, g * a + G * k, b * a + B * k, a + A * k)

    def shadow(self, box, radius, blur, alpha):
        x0, y0, x1, y1 = box
        self.paint(lambda x, y: ((0, 0, 0), alpha * (1 - smoothstep(-blur * 0.5, blur, rounded_box(x, y, x0, y0, x1, y1, radius)))))

    def save(self, name, border=None):
        png(os.path.join(OUT, name), self.width, self.height, self.px, border)


def panel():
    """A raised window panel: soft shadow, dark outline, a glow along the top edge, a vertical gradient."""
    c = Canvas(96, 96)
    box = (12, 10, 84, 82)
    c.shadow((12, 14, 84, 88), 18, 10, 0.55)

    def face(x, y):
        d = rounded_box(x, y, *box, 18)
        if d > 1:
            return None
        t = (y - box[1]) / (box[3] - box[1])
        colour = mix(PANEL_TOP, PANEL_BOTTOM, t)
        if d > -2.5:
            colour = PANEL_EDGE
        elif d > -4.5:
            colour = mix(colour, PANEL_GLOW, 0.6 * (1 - t) ** 2)
        return colour, coverage(d)

    c.paint(face)
    c.save("panel.png", border=(32, 32, 32, 32))


def well():
    """A recessed area inside a panel (lists, text fields): darker, shaded from the top edge."""
    c = Canvas(48, 48)

    def face(x, y):
        d = rounded_box(x, y, 1, 1, 47, 47, 10)
        if d > 1:
            return None
        colour = mix(WELL, INK, 0.7 * (1 - smoothstep(1, 9, y)))
        if d > -1.5 and y > 24:
            colour = mix(colour, PANEL_GLOW, 0.35)
        return colour, coverage(d) * 0.92

    c.paint(face)
    c.save("well.png", border=(16, 16, 16, 16))


def field():
    """A tintable text field: a light face sunk a little below the panel, shaded from its top edge."""
    c = Canvas(48, 48)

    def face(x, y):
        d = rounded_box(x, y, 1, 1, 47, 47, 9)
        if d > 1:
            return None
        v = 1.0 - 0.16 * (1 - smoothstep(1, 7, y))
        if d > -1.5:
            v = 0.45
        return grey(v), coverage(d)

    c.paint(face)
    c.save("field.png", border=(14, 14, 14, 14))


def button(pressed):
    """A tintable push button: a face over a darker lip, which disappears when pressed."""
    c = Canvas(96, 48)
    face_top = 5 if pressed else 2
    c.shadow((4, 8 if pressed else 9, 92, 43 if pressed else 45), 10, 2.5 if pressed else 3.5, 0.45)

    def body(x, y):
        d_lip = rounded_box(x, y, 4, 2, 92, 42, 10)
        d_face = rounded_box(x, y, 4, face_top, 92, 38 + (4 if pressed else 0), 10)
        if d_lip > 1:
            return None
        if d_face <= 0.5 and not (d_face > -1.5 and d_lip > -1.5):
            t = (y - face_top) / 36
            v = (0.84 - 0.08 * t) if pressed else (1.0 - 0.14 * t)
            if not pressed and y < face_top + 14 and d_face < -2.5:
                v = min(1.0, v + 0.05)  # a soft gloss on the upper half
            return grey(v), coverage(d_lip)
        return grey(0.42 if d_lip > -1.5 else 0.6), coverage(d_lip)

    c.paint(body)
    c.save("button_pressed.png" if pressed else "button.png", border=(16, 22, 16, 14))


def title_bar():
    """A gold banner for window titles."""
    c = Canvas(128, 56)
    c.shadow((6, 8, 122, 52), 12, 5, 0.5)
    box = (6, 4, 122, 48)

    def face(x, y):
        d = rounded_box(x, y, *box, 12)
        if d > 1:
            return None
        t = (y - box[1]) / (box[3] - box[1])
        colour = mix(GOLD_TOP, GOLD_BOTTOM, t)
        if d > -2:
            colour = GOLD_EDGE
        elif y > box[3] - 6:
            colour = mix(colour, GOLD_EDGE, 0.45)
        elif d > -4 and t < 0.5:
            colour = mix(colour, (1, 0.98, 0.9), 0.5)
        return colour, coverage(d)

    c.paint(face)
    c.save("title_bar.png", border=(24, 16, 24, 16))


def badge():
    """A round tintable backing for icon buttons (close, back, arrows)."""
    c = Canvas(64, 64)
    c.paint(lambda x, y: ((0, 0, 0), 0.45 * (1 - smoothstep(-2, 5, math.hypot(x - 32, y - 35) - 27))))

    def face(x, y):
        d_lip = math.hypot(x - 32, y - 32) - 27
        d_face = math.hypot(x - 32, y - 30) - 26
        if d_lip > 1:
            return None
        if d_face < 0 and d_lip < -1.5:
            return grey(1.0 - 0.14 * (y - 4) / 52), coverage(d_lip)
        return grey(0.6 if d_lip < -1.5 else 0.42), coverage(d_lip)

    c.paint(face)
    c.save("badge.png")


def icon(name, distance):
    """A white glyph with a soft dark outline so it reads on any background; distance(x, y) in 48-pixel space."""
    c = Canvas(48, 48)
    c.paint(lambda x, y: ((0, 0, 0), 0.5 * (1 - smoothstep(0, 3.5, distance(x, y - 1.5)))))
    c.paint(lambda x, y: ((1, 1, 1), coverage(distance(x, y))))
    c.save(name)


def chevron(x, y, direction):
    x = 24 + (x - 24) * direction
    return min(capsule(x, y, 28, 12, 17, 24, 4), capsule(x, y, 17, 24, 28, 36, 4))


def back_arrow(x, y):
    return min(capsule(x, y, 12, 24, 36, 24, 3.6), capsule(x, y, 12, 24, 22, 14, 3.6), capsule(x, y, 12, 24, 22, 34, 3.6))


def coin():
    c = Canvas(48, 48)
    c.paint(lambda x, y: ((0, 0, 0), 0.45 * (1 - smoothstep(-1, 3, math.hypot(x - 24, y - 26) - 19))))

    def face(x, y):
        r = math.hypot(x - 24, y - 24)
        d = r - 19
        if d > 1:
            return None
        shade = (x + y - 24) / 48  # light from the top-left
        colour = mix(GOLD_TOP, GOLD_BOTTOM, shade + 0.2)
        if d > -2:
            colour = GOLD_EDGE
        elif r > 13.5 and r < 15.5:
            colour = mix(colour, GOLD_EDGE, 0.55)  # the milled ring
        elif abs(x - 24) + abs(y - 24) * 0.7 < 6.5:
            colour = mix(colour, (1, 0.97, 0.85), 0.7)  # the stamped mark
        return colour, coverage(d)

    c.paint(face)
    c.save("coin.png")


def gem():
    c = Canvas(48, 48)

    def outline(x, y):
        # A cut stone: a flat table on top, the crown down to the girdle at y = 18, the pavilion to a point.
        if y < 18:
            return max(8 - y, abs(x - 24) - (10 + (y - 8) * 1.0))
        return max(abs(x - 24) - 20 * max(0.0, 42 - y) / 24, y - 42)

    c.paint(lambda x, y: ((0, 0, 0), 0.45 * (1 - smoothstep(-1, 3, outline(x, y - 2)))))

    def face(x, y):
        d = outline(x, y)
        if d > 1:
            return None
        if y < 18:
            colour = GEM_LIGHT if abs(x - 24) < 6 else mix(GEM_LIGHT, GEM_DARK, 0.35)
        else:
            side = (x - 24) / 20
            colour = mix(GEM_LIGHT, GEM_DARK, 0.45 + side * 0.5 if abs(side) > 0.25 else 0.15)
        if d > -1.5:
            colour = mix(colour, (0.03, 0.22, 0.35), 0.7)
        return colour, coverage(d)

    c.paint(face)
    c.save("gem.png")


def star():
    """A five-pointed gold star for earned rewards; tinted dark it stands for one not earned."""
    c = Canvas(64, 64)

    def outline(x, y):
        # The star as a polygon of ten points (outer radius 28, inner 12.5), rounded a little by its distance field.
        px, py = x - 32, y - 34
        angle = (math.atan2(px, -py) + math.pi / 5) % (2 * math.pi / 5) - math.pi / 5  # 0: a point straight up
        r = math.hypot(px, py)
        qx, qy = abs(r * math.sin(angle)), r * math.cos(angle)
        # Distance to the edge from the outer point (0, 27) to the inner corner at the half-sector angle.
        ax, ay = 0.0, 27.0
        bx, by = 12.5 * math.sin(math.pi / 5), 12.5 * math.cos(math.pi / 5)
        ex, ey = bx - ax, by - ay
        h = max(0.0, min(1.0, ((qx - ax) * ex + (qy - ay) * ey) / (ex * ex + ey * ey)))
        d = math.hypot(qx - ax - ex * h, qy - ay - ey * h)
        inside = (qx - ax) * ey - (qy - ay) * ex > 0
        return (-d if inside else d) - 1.5

    c.paint(lambda x, y: ((0, 0, 0), 0.45 * (1 - smoothstep(-1, 3.5, outline(x, y - 2)))))

    def face(x, y):
        d = outline(x, y)
        if d > 1:
            return None
        colour = mix(GOLD_TOP, GOLD_BOTTOM, (y - 8) / 52)
        if d > -2.2:
            colour = GOLD_EDGE
        else:
            glint = math.exp(-((x - 27) ** 2 + (y - 24) ** 2) / (2 * 6 ** 2))  # light from the top-left
            colour = mix(colour, (1, 0.97, 0.85), 0.6 * glint)
        return colour, coverage(d)

    c.paint(face)
    c.save("star.png")


def backdrop():
    """Night hills under a moon: stretched behind the screens, so it is drawn small and smooth."""
    w, h = 480, 300
    c = Canvas(w, h)
    moon = (372, 74)

    def hill(x, base, amp, freq, phase):
        return base - amp * (math.sin(x * freq + phase) * 0.6 + math.sin(x * freq * 2.3 + phase * 1.7) * 0.4)

    def sky(x, y):
        t = y / h
        colour = mix(INK, NIGHT, smoothstep(0.0, 0.7, t))
        glow = math.exp(-((x - moon[0]) ** 2 + (y - moon[1]) ** 2) / (2 * 70 ** 2))
        colour = mix(colour, (0.35, 0.38, 0.55), glow * 0.5)
        # Stars: a few hashed points, fainter towards the horizon.
        cell = (int(x) // 6, int(y) // 6)
        hsh = (cell[0] * 73856093 ^ cell[1] * 19349663) & 0xFFFF
        if hsh % 23 == 0 and y < h * 0.6:
            sx, sy = cell[0] * 6 + (hsh >> 4) % 6, cell[1] * 6 + (hsh >> 8) % 6
            star = max(0.0, 1 - math.hypot(x - sx - 0.5, y - sy - 0.5) / 1.3)
            colour = mix(colour, (0.9, 0.93, 1.0), star * (1 - t / 0.6) * (0.5 + (hsh % 7) / 12))
        d_moon = math.hypot(x - moon[0], y - moon[1]) - 20
        if d_moon < 1:
            crater = math.hypot(x - moon[0] - 6, y - moon[1] + 5) < 5 or math.hypot(x - moon[0] + 7, y - moon[1] - 6) < 3.5
            colour = mix(colour, mix(MOON, (0.85, 0.8, 0.66), 0.5 if crater else 0), coverage(d_moon))
        layers = [
            (hill(x, h * 0.66, 26, 0.013, 1.0), mix(NIGHT, INK, 0.35)),
            (hill(x, h * 0.76, 20, 0.021, 4.0), mix(NIGHT, INK, 0.6)),
            (hill(x, h * 0.88, 14, 0.034, 2.2), mix(NIGHT, INK, 0.85)),
        ]
        for top, tone in layers:
            if y > top - 1:
                colour = mix(colour, mix(tone, INK, (y - top) / h * 0.8), coverage(top - y))
        # A gentle vignette keeps the eye on the middle.
        v = math.hypot(x / w - 0.5, y / h - 0.5)
        colour = mix(colour, INK, smoothstep(0.35, 0.75, v) * 0.6)
        return colour, 1.0

    c.paint(sky)
    c.save("backdrop.png")


if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    panel()
    well()
    field()
    button(False)
    button(True)
    title_bar()
    badge()
    icon("close.png", lambda x, y: min(capsule(x, y, 14, 14, 34, 34, 4), capsule(x, y, 34, 14, 14, 34, 4)))
    icon("back.png", back_arrow)
    icon("arrow_left.png", lambda x, y: chevron(x, y, 1))
    icon("arrow_right.png", lambda x, y: chevron(x, y, -1))
    # A drop-down's "v": the left chevron turned a quarter.
    icon("arrow_down.png", lambda x, y: chevron(y, x, -1))
    coin()
    gem()
    star()
    backdrop()
