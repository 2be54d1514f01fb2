#!/usr/bin/env python3
"""Draws the launcher screen's backdrop and title (content/textures/launcher_bg.png, launcher_title.png).

The backdrop is a night sky over two ranges of hills; the title is the word LAUNCHER in block letters of
this script's own design. Nothing comes from an outside source. The output is deterministic.
"""
import math
import os

from png_file import write_png


def lerp(a, b, t):
    t = max(0.0, min(1.0, t))
    return tuple(a[k] + (b[k] - a[k]) * t for k in range(len(a)))


def backdrop(w, h):
    px = bytearray(w * h * 4)
    zenith, mid, horizon = (6, 10, 28), (22, 34, 78), (88, 66, 128)

    def ridge(x, base, parts):
        return base + sum(a * math.sin(x * f + p) for a, f, p in parts)

    far = [(0.05 * h, 5.0 / w, 0.3), (0.025 * h, 13.0 / w, 1.7), (0.012 * h, 31.0 / w, 0.9)]
    near = [(0.06 * h, 3.0 / w, 2.1), (0.03 * h, 9.0 / w, 0.4), (0.01 * h, 27.0 / w, 2.8)]
    moon = (0.78 * w, 0.2 * h, 0.045 * h)
    for y in range(h):
        t = y / (h - 1)
        sky = lerp(zenith, mid, t / 0.45) if t < 0.45 else lerp(mid, horizon, (t - 0.45) / 0.25)
        for x in range(w):
            c = sky
            d = math.hypot(x - moon[0], y - moon[1])
            if d < moon[2]:
                c = lerp((255, 246, 214), (236, 220, 170), d / moon[2])
            else:
                c = lerp(c, (120, 110, 170), 0.35 * math.exp(-(d - moon[2]) / (0.12 * h)))
            if y > ridge(x, 0.58 * h, far):
                c = lerp((36, 38, 84), (22, 24, 56), (y - 0.58 * h) / (0.25 * h))
            if y > ridge(x, 0.7 * h, near):
                c = lerp((16, 18, 42), (6, 7, 18), (y - 0.7 * h) / (0.3 * h))
            i = (y * w + x) * 4
            px[i:i + 4] = bytes((int(c[0]), int(c[1]), int(c[2]), 255))
    # stars: a fixed sequence of places above the hills, a few of them bright with a small cross
    seed = 12345
    for _ in range(260):
        seed = (seed * 1103515245 + 12345) & 0x7fffffff
        x = seed % w
        seed = (seed * 1103515245 + 12345) & 0x7fffffff
        y = seed % int(0.55 * h)
        seed = (seed * 1103515245 + 12345) & 0x7fffffff
        bright = 90 + seed % 166
        if math.hypot(x - moon[0], y - moon[1]) < moon[2] * 2:
            continue
        spots = [(0, 0, 1.0)] + ([(1, 0, 0.4), (-1, 0, 0.4), (0, 1, 0.4), (0, -1, 0.4)] if bright > 230 else [])
        for dx, dy, k in spots:
            if 0 <= x + dx < w and 0 <= y + dy < h:
                i = ((y + dy) * w + x + dx) * 4
                for ch in range(3):
                    px[i + ch] = min(255, int(px[i + ch] + bright * k))
    return px


GLYPHS = {
    "L": ["10000", "10000", "10000", "10000", "10000", "10000", "11111"],
    "A": ["01110", "10001", "10001", "11111", "10001", "10001", "10001"],
    "U": ["10001", "10001", "10001", "10001", "10001", "10001", "01110"],
    "N": ["10001", "11001", "10101", "10011", "10001", "10001", "10001"],
    "C": ["01111", "10000", "10000", "10000", "10000", "10000", "01111"],
    "H": ["10001", "10001", "10001", "11111", "10001", "10001", "10001"],
    "E": ["11111", "10000", "10000", "11110", "10000", "10000", "11111"],
    "R": ["11110", "10001", "10001", "11110", "10100", "10010", "10001"],
}


def title(word, cell=12, gap=16, pad=14):
    letters = len(word)
    w = letters * 5 * cell + (letters - 1) * gap + 2 * pad
    text_h = 7 * cell
    h = text_h + 2 * pad + 22
    # coverage of the letters, 4x4 samples per pixel; cells are plain squares, so strokes join without seams
    cover = [[0.0] * w for _ in range(h)]
    r = 0.0
    for n, ch in enumerate(word):
        ox = pad + n * (5 * cell + gap)
        for gy, row in enumerate(GLYPHS[ch]):
            for gx, bit in enumerate(row):
                if bit != "1":
                    continue
                x0, y0 = ox + gx * cell, pad + gy * cell
                for y in range(y0, y0 + cell):
                    for x in range(x0, x0 + cell):
                        s = 0
                        for sy in range(4):
                            for sx in range(4):
                                fx, fy = x + (sx + 0.5) / 4 - x0, y + (sy + 0.5) / 4 - y0
                                cx, cy = min(max(fx, r), cell - r), min(max(fy, r), cell - r)
                                s += (fx - cx) ** 2 + (fy - cy) ** 2 <= r * r
                        cover[y][x] = max(cover[y][x], s / 16)
    # outline: the largest coverage within a disc of 4 px
    edge = [[0.0] * w for _ in range(h)]
    offsets = [(dx, dy) for dy in range(-4, 5) for dx in range(-4, 5) if dx * dx + dy * dy <= 16]
    for y in range(h):
        for x in range(w):
            m = 0.0
            for dx, dy in offsets:
                xx, yy = x + dx, y + dy
                if 0 <= xx < w and 0 <= yy < h and cover[yy][xx] > m:
                    m = cover[yy][xx]
                    if m >= 1.0:
                        break
            edge[y][x] = m
    px = bytearray(w * h * 4)
    line_y = pad + text_h + 12
    for y in range(h):
        gold = lerp((255, 240, 170), (214, 128, 16), (y - pad) / text_h)
        for x in range(w):
            a_fill, a_edge = cover[y][x], edge[y][x]
            c = lerp((58, 30, 4), gold, a_fill)
            a = max(a_fill, a_edge)
            # the rule under the word, thinning towards its ends, with a diamond at its middle
            u = abs(x - w / 2) / (w / 2 - pad)
            if u < 1 and abs(y - line_y) <= 2.0 * (1 - u) + 0.5 and a < 1:
                c, a = (240, 200, 90), max(a, 1 - u * u)
            if abs(x - w / 2) + abs(y - line_y) <= 7:
                c, a = (255, 226, 120), 1.0
            i = (y * w + x) * 4
            px[i:i + 4] = bytes((int(c[0]), int(c[1]), int(c[2]), int(round(255 * min(1.0, a)))))
    return w, h, px


out = os.path.join(os.path.dirname(__file__), "..", "content", "textures")
os.makedirs(out, exist_ok=True)
BW, BH = 960, 540
write_png(os.path.join(out, "launcher_bg.png"), BW, BH, backdrop(BW, BH))
TW, TH, TPX = title("LAUNCHER")
write_png(os.path.join(out, "launcher_title.png"), TW, TH, TPX)
print(f"launcher_bg.png {BW}x{BH}, launcher_title.png {TW}x{TH}")
