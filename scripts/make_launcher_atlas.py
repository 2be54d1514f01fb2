#!/usr/bin/env python3
"""Draws the launcher's own UI atlas (content/atlases/launcher.png + launcher.json).

Every picture is drawn here from rounded rectangles and gradients, so the atlas has no outside
source. Run it again after changing a sprite; the output is deterministic.
"""
import json
import os

from png_file import write_png

W, H = 256, 256
px = bytearray(W * H * 4)
sprites = []


def put(x, y, c):
    i = (y * W + x) * 4
    px[i:i + 4] = bytes(c)


def inside_round(x, y, w, h, r):
    # distance test against the nearest corner circle; 1 = fully inside, 0 = outside, with a soft edge
    cx = min(max(x + 0.5, r), w - r)
    cy = min(max(y + 0.5, r), h - r)
    d = ((x + 0.5 - cx) ** 2 + (y + 0.5 - cy) ** 2) ** 0.5
    return max(0.0, min(1.0, r - d + 0.5)) if r > 0 else 1.0


def lerp(a, b, t):
    return tuple(int(round(a[k] + (b[k] - a[k]) * t)) for k in range(len(a)))


def frame(name, ox, oy, w, h, r, edge, top, bottom, border, slice_=None, ornament=None):
    for y in range(h):
        for x in range(w):
            a = inside_round(x, y, w, h, r)
            if a <= 0:
                put(ox + x, oy + y, (0, 0, 0, 0))
                continue
            inner = inside_round(x - border, y - border, w - 2 * border, h - 2 * border, max(0, r - border)) \
                if border < x + 1 <= w - border and border < y + 1 <= h - border else 0.0
            fill = lerp(top, bottom, y / max(1, h - 1))
            c = lerp(edge, fill, inner)
            put(ox + x, oy + y, (c[0], c[1], c[2], int(round(255 * a))))
    if ornament:
        ornament(ox, oy, w, h)
    s = slice_ if slice_ is not None else max(r, border) + 2
    sprites.append(dict(name=name, x=ox, y=oy, width=w, height=h,
                        borderLeft=s, borderRight=s, borderTop=s, borderBottom=s,
                        reverseBorderLeft=0, reverseBorderRight=0, reverseBorderTop=0, reverseBorderBottom=0,
                        paddingLeft=0, paddingRight=0, paddingTop=0, paddingBottom=0))


def diamond(ox, oy, w, h):
    # the dialog frame's title ornament: a gold diamond centred on the top edge
    cx, cy = w // 2, 6
    for y in range(0, 14):
        for x in range(cx - 8, cx + 8):
            if abs(x + 0.5 - cx) + abs(y + 0.5 - cy) <= 6:
                put(ox + x, oy + y, (255, 210, 0, 255))


def solid(name, ox, oy, w, h, c):
    for y in range(h):
        for x in range(w):
            put(ox + x, oy + y, c)
    sprites.append(dict(name=name, x=ox, y=oy, width=w, height=h,
                        borderLeft=0, borderRight=0, borderTop=0, borderBottom=0,
                        reverseBorderLeft=0, reverseBorderRight=0, reverseBorderTop=0, reverseBorderBottom=0,
                        paddingLeft=0, paddingRight=0, paddingTop=0, paddingBottom=0))


def circle(name, ox, oy, d, edge, fill):
    frame(name, ox, oy, d, d, d / 2, edge, fill, fill, 2, slice_=0)


# panels and frames
frame("panel", 0, 0, 64, 64, 8, (70, 130, 200), (18, 36, 66), (10, 20, 40), 2)
frame("dialog_frame", 64, 0, 96, 96, 12, (200, 170, 80), (30, 44, 70), (16, 24, 42), 3, slice_=24,
      ornament=diamond)
# buttons: gold, blue and the disabled look. The house style writes pale captions on all three, so their
# insides are dark enough for those captions to stand out at least 4.5:1; the rims carry the colour.
frame("tyan_jin", 160, 0, 96, 40, 10, (240, 205, 90), (150, 96, 12), (112, 68, 4), 2, slice_=12)
frame("tyan_lan", 160, 40, 96, 40, 10, (110, 190, 245), (30, 100, 180), (14, 56, 120), 2, slice_=12)
frame("tyan_ft", 160, 80, 96, 40, 10, (120, 120, 120), (72, 72, 72), (48, 48, 48), 2, slice_=12)
# progress bar: track, fill and thumb
frame("progress_bg", 0, 96, 64, 20, 9, (40, 70, 110), (8, 14, 26), (14, 24, 40), 2, slice_=9)
frame("progress_fg", 0, 116, 64, 20, 9, (40, 160, 60), (140, 255, 110), (40, 190, 40), 2, slice_=9)
circle("progress_thumb", 64, 96, 24, (255, 255, 255), (250, 240, 160))
# alternating list rows and the red-dot badge
frame("phtyys_004", 0, 136, 64, 24, 4, (40, 70, 110), (26, 44, 74), (22, 38, 64), 1, slice_=5)
frame("phtyys_004a", 0, 160, 64, 24, 4, (40, 70, 110), (34, 56, 92), (30, 50, 82), 1, slice_=5)
circle("ty_js_iconred", 88, 96, 20, (140, 0, 0), (240, 30, 30))
# the check mark of a ticked box, a gift box and the sparkle at the ends of a full bar
def check_mark(name, ox, oy, d):
    # two strokes of a tick, anti-aliased by their distance to each stroke's centre line
    a, b, c = (0.16 * d, 0.52 * d), (0.40 * d, 0.76 * d), (0.86 * d, 0.22 * d)
    half = 0.09 * d

    def dist(px_, py_, p, q):
        vx, vy = q[0] - p[0], q[1] - p[1]
        t = max(0.0, min(1.0, ((px_ - p[0]) * vx + (py_ - p[1]) * vy) / (vx * vx + vy * vy)))
        return ((px_ - p[0] - t * vx) ** 2 + (py_ - p[1] - t * vy) ** 2) ** 0.5

    for y in range(d):
        for x in range(d):
            e = min(dist(x + 0.5, y + 0.5, a, b), dist(x + 0.5, y + 0.5, b, c))
            alpha = max(0.0, min(1.0, half + 1.5 - e))
            core = max(0.0, min(1.0, half - e + 0.5))
            col = lerp((120, 80, 0), (255, 226, 110), core)
            put(ox + x, oy + y, (col[0], col[1], col[2], int(round(255 * alpha))))
    sprites.append(dict(name=name, x=ox, y=oy, width=d, height=d,
                        borderLeft=0, borderRight=0, borderTop=0, borderBottom=0,
                        reverseBorderLeft=0, reverseBorderRight=0, reverseBorderTop=0, reverseBorderBottom=0,
                        paddingLeft=0, paddingRight=0, paddingTop=0, paddingBottom=0))


def gift(name, ox, oy, d):
    # a blue box with a gold ribbon and bow, lid a little wider than the box
    frame(name, ox, oy + d // 3, d, d - d // 3, 4, (20, 60, 110), (70, 160, 235), (30, 100, 190), 2, slice_=0)
    frame(name + "_lid", ox, oy + d // 4, d, d // 5, 3, (20, 60, 110), (110, 200, 255), (60, 150, 230), 2, slice_=0)
    sprites.pop()
    sprites.pop()
    for y in range(d // 4, d):
        for x in range(d // 2 - 3, d // 2 + 3):
            put(ox + x, oy + y, (255, 210, 60, 255))
    for y in range(0, d // 4 + 1):
        for x in range(d):
            # the bow: two loops either side of the knot
            for cx in (d / 2 - d / 6, d / 2 + d / 6):
                r = ((x + 0.5 - cx) ** 2 / (d / 7) ** 2 + (y + 0.5 - d / 6) ** 2 / (d / 9) ** 2)
                if r <= 1.0:
                    put(ox + x, oy + y, (255, 200, 40, 255) if r > 0.35 else (200, 140, 10, 255))
    sprites.append(dict(name=name, x=ox, y=oy, width=d, height=d,
                        borderLeft=0, borderRight=0, borderTop=0, borderBottom=0,
                        reverseBorderLeft=0, reverseBorderRight=0, reverseBorderTop=0, reverseBorderBottom=0,
                        paddingLeft=0, paddingRight=0, paddingTop=0, paddingBottom=0))


def sparkle(name, ox, oy, d):
    # a four-pointed star with a soft glow, white at its heart and gold at its tips
    c = d / 2
    for y in range(d):
        for x in range(d):
            dx, dy = abs(x + 0.5 - c) / c, abs(y + 0.5 - c) / c
            star = max(0.0, 1.0 - (dx ** 0.5 + dy ** 0.5) / 1.05)
            glow = max(0.0, 1.0 - (dx * dx + dy * dy) ** 0.5) ** 2 * 0.55
            a = min(1.0, star * 2.2 + glow)
            col = lerp((255, 200, 60), (255, 255, 240), min(1.0, star * 2.5))
            put(ox + x, oy + y, (col[0], col[1], col[2], int(round(255 * a))))
    sprites.append(dict(name=name, x=ox, y=oy, width=d, height=d,
                        borderLeft=0, borderRight=0, borderTop=0, borderBottom=0,
                        reverseBorderLeft=0, reverseBorderRight=0, reverseBorderTop=0, reverseBorderBottom=0,
                        paddingLeft=0, paddingRight=0, paddingTop=0, paddingBottom=0))


check_mark("check", 64, 136, 32)
gift("gift", 96, 136, 40)
sparkle("progress_spark", 136, 136, 24)
# plain white, for tinted rectangles
solid("white", 240, 240, 16, 16, (255, 255, 255, 255))


out = os.path.join(os.path.dirname(__file__), "..", "content", "atlases")
os.makedirs(out, exist_ok=True)
write_png(os.path.join(out, "launcher.png"), W, H, px)
with open(os.path.join(out, "launcher.json"), "w") as f:
    json.dump(dict(texture="launcher.png", width=W, height=H, sprites=sprites), f, indent=2)
    f.write("\n")
