#!/usr/bin/env python3
"""Draws the sample drama's skeletal character, "the neighbour", and writes its skeleton and atlas files.

Everything is made here from plain shapes: the atlas picture is painted pixel by pixel and written as a PNG
with zlib, so the script needs nothing beyond Python's standard library. The made files are committed.

Output under files/chars/:
  neighbour_ske.json          10 bones, 9 slots (the cloak a mesh weighted between hips and chest),
                              skins "default" and "evening", animations idle, wave and walk
  neighbour_tex.json/.png     the atlas of both skins
  neighbour_evening_ske.json  the same armature whose default skin is the evening one (for skin swaps)
  neighbour_evening_tex.json  its atlas, on the same picture
"""
import json
import math
import os
import struct
import zlib

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "files", "chars")
FRAME_RATE = 24


# ---------------------------------------------------------------- painting

class Canvas:
    def __init__(self, w, h):
        self.w, self.h = w, h
        self.px = bytearray(w * h * 4)

    def blend(self, x, y, rgb, a):
        if a <= 0 or not (0 <= x < self.w and 0 <= y < self.h):
            return
        i = (y * self.w + x) * 4
        da = self.px[i + 3] / 255.0
        oa = a + da * (1 - a)
        for k in range(3):
            dc = self.px[i + k] / 255.0
            c = (rgb[k] / 255.0 * a + dc * da * (1 - a)) / oa if oa > 0 else 0
            self.px[i + k] = int(round(c * 255))
        self.px[i + 3] = int(round(oa * 255))

    def shape(self, inside, box, rgb, alpha=1.0):
        """Fills the pixels of a box by 4 x 4 samples of an inside(x, y) test (pixel centres at +0.5)."""
        x0, y0, x1, y1 = (int(math.floor(v)) for v in box)
        for y in range(max(0, y0), min(self.h, y1 + 1)):
            for x in range(max(0, x0), min(self.w, x1 + 1)):
                n = sum(1 for sy in range(4) for sx in range(4) if inside(x + (sx + 0.5) / 4, y + (sy + 0.5) / 4))
                self.blend(x, y, rgb, alpha * n / 16.0)

    def ellipse(self, cx, cy, rx, ry, rgb, alpha=1.0):
        self.shape(lambda x, y: ((x - cx) / rx) ** 2 + ((y - cy) / ry) ** 2 <= 1, (cx - rx, cy - ry, cx + rx, cy + ry), rgb, alpha)

    def rounded(self, x, y, w, h, r, rgb, alpha=1.0):
        def inside(px, py):
            qx = min(max(px, x + r), x + w - r)
            qy = min(max(py, y + r), y + h - r)
            return (px - qx) ** 2 + (py - qy) ** 2 <= r * r and x <= px <= x + w and y <= py <= y + h
        self.shape(inside, (x, y, x + w, y + h), rgb, alpha)

    def polygon(self, pts, rgb, alpha=1.0):
        def inside(px, py):
            c = False
            for i in range(len(pts)):
                (ax, ay), (bx, by) = pts[i], pts[i - 1]
                if (ay > py) != (by > py) and px < (bx - ax) * (py - ay) / (by - ay) + ax:
                    c = not c
            return c
        xs, ys = [p[0] for p in pts], [p[1] for p in pts]
        self.shape(inside, (min(xs), min(ys), max(xs), max(ys)), rgb, alpha)

    def png(self, path):
        raw = b"".join(b"\x00" + bytes(self.px[y * self.w * 4:(y + 1) * self.w * 4]) for y in range(self.h))

        def chunk(kind, data):
            return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
        with open(path, "wb") as f:
            f.write(b"\x89PNG\r\n\x1a\n")
            f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", self.w, self.h, 8, 6, 0, 0, 0)))
            f.write(chunk(b"IDAT", zlib.compress(raw, 9)))
            f.write(chunk(b"IEND", b""))


def hexrgb(s):
    return tuple(int(s[i:i + 2], 16) for i in (1, 3, 5))


SKIN = hexrgb("#f3d3bd")
INK = hexrgb("#2e2233")

# Per skin: (cloak, cloak trim, trousers, sleeves, hair, hat, hat band)
PALETTES = {
    "default": dict(cloak="#3f6e9e", trim="#2b4f75", legs="#3a3345", sleeve="#335c86", hair="#6b4226", hat="#5a3d2b", band="#c9a227"),
    "evening": dict(cloak="#9e3f4f", trim="#6e2a37", legs="#2d2a35", sleeve="#873645", hair="#b8b8c8", hat="#26222e", band="#9fd3c7"),
}

# Region sizes (pixels); the pivots say where the bone holds each picture (fractions from the top-left).
SIZES = dict(leg=(26, 150), arm=(24, 68), hand=(22, 50), cloak=(124, 184), face=(80, 92), face_smile=(80, 92), hat=(100, 64))


def paint(c, name, x, y, p):
    w, h = SIZES[name]
    col = {k: hexrgb(v) for k, v in p.items()}
    if name == "leg":
        c.rounded(x + 2, y, w - 4, h - 14, 9, col["legs"])
        c.rounded(x, y + h - 20, w, 20, 8, INK)
    elif name == "arm":
        c.rounded(x + 1, y, w - 2, h, 10, col["sleeve"])
    elif name == "hand":
        c.rounded(x + 2, y, w - 4, h - 16, 8, col["sleeve"])
        c.ellipse(x + w / 2, y + h - 10, 10, 10, SKIN)
    elif name == "cloak":
        # A trapezoid, 80 wide at the shoulders and 120 at the hem, 180 tall, centred in its region.
        ox, oy = x + 2, y + 2
        c.polygon([(ox + 20, oy), (ox + 100, oy), (ox + 120, oy + 180), (ox, oy + 180)], col["cloak"])
        c.polygon([(ox + 56, oy), (ox + 64, oy), (ox + 66, oy + 180), (ox + 54, oy + 180)], col["trim"])
        c.polygon([(ox, oy + 168), (ox + 120, oy + 168), (ox + 120, oy + 180), (ox, oy + 180)], col["trim"])
        for k in range(3):
            c.ellipse(ox + 60, oy + 40 + 40 * k, 4, 4, col["band"])
    elif name in ("face", "face_smile"):
        cx, cy = x + w / 2, y + h / 2 + 4
        c.ellipse(cx, cy - 6, 38, 40, col["hair"])
        c.ellipse(cx, cy + 4, 30, 36, SKIN)
        c.ellipse(cx - 11, cy, 4, 5, INK)
        c.ellipse(cx + 11, cy, 4, 5, INK)
        if name == "face_smile":
            c.shape(lambda px, py: ((px - cx) / 12) ** 2 + ((py - cy - 16) / 8) ** 2 <= 1 and py > cy + 16, (cx - 12, cy + 8, cx + 12, cy + 26), hexrgb("#c0392b"))
        else:
            c.rounded(cx - 8, cy + 17, 16, 3, 1.5, hexrgb("#c0392b"))
    elif name == "hat":
        c.rounded(x, y + h - 14, w, 14, 6, col["hat"])
        c.rounded(x + 22, y + 4, w - 44, h - 12, 10, col["hat"])
        c.rounded(x + 22, y + h - 26, w - 44, 9, 3, col["band"])


def atlas():
    """Paints both skins' regions on one picture; returns the canvas and region rectangles by name."""
    c = Canvas(512, 512)
    regions = {}
    x = y = 2
    shelf = 0
    for skin, p in PALETTES.items():
        for name, (w, h) in SIZES.items():
            if x + w + 2 > c.w:
                x, y, shelf = 2, y + shelf + 2, 0
            full = name if skin == "default" else f"{name}_{skin}"
            paint(c, name, x, y, p)
            regions[full] = (x, y, w, h)
            x += w + 2
            shelf = max(shelf, h)
    return c, regions


def atlas_json(regions, image, name):
    return {
        "name": name, "imagePath": image, "width": 512, "height": 512,
        "SubTexture": [{"name": n, "x": r[0], "y": r[1], "width": r[2], "height": r[3]} for n, r in regions.items()],
    }


# ---------------------------------------------------------------- skeleton (stored y-down, degrees)

BONES = [
    ("root", None, 0, 0, 0),
    ("pelvis", "root", 0, -150, 40),
    ("chest", "pelvis", 0, -70, 70),
    ("head", "chest", 0, -90, 60),
    ("arm_l", "chest", -44, -70, 60),
    ("hand_l", "arm_l", 0, 62, 40),
    ("arm_r", "chest", 44, -70, 60),
    ("hand_r", "arm_r", 0, 62, 40),
    ("leg_l", "pelvis", -22, 0, 150),
    ("leg_r", "pelvis", 22, 0, 150),
]
INDEX = {b[0]: i for i, b in enumerate(BONES)}

SLOTS = [("leg_l", "leg_l"), ("leg_r", "leg_r"), ("arm_l", "arm_l"), ("hand_l", "hand_l"), ("body", "pelvis"),
         ("head", "head"), ("hat", "head"), ("arm_r", "arm_r"), ("hand_r", "hand_r")]


def bone_json(name, parent, x, y, length):
    b = {"name": name, "length": length}
    if parent:
        b["parent"] = parent
    if x or y:
        b["transform"] = {"x": x, "y": y}
    return b


def cloak_mesh(suffix):
    """The cloak: 3 x 4 vertices in the hips' space, the top row on the chest, blending down to the hips."""
    rows = [-145, -85, -25, 35]
    weights, vertices, uvs = [], [], []
    for r, y in enumerate(rows):
        t = (y - rows[0]) / (rows[-1] - rows[0])
        half = 40 + 20 * t
        for k in (-1, 0, 1):
            x = half * k
            vertices += [round(x, 2), y]
            uvs += [round((x + 60 + 2) / SIZES["cloak"][0], 4), round((y - rows[0] + 2) / SIZES["cloak"][1], 4)]
            chest = [1.0, 0.7, 0.2, 0.0][r]
            parts = [(INDEX["chest"], chest), (INDEX["pelvis"], round(1 - chest, 2))]
            parts = [p for p in parts if p[1] > 0]
            weights += [len(parts)] + [v for p in parts for v in p]
    triangles = []
    for r in range(3):
        for k in range(2):
            a, b = r * 3 + k, r * 3 + k + 1
            triangles += [a, b, b + 3, a, b + 3, a + 3]
    return {
        "name": "cloak" + suffix, "type": "mesh", "vertices": vertices, "uvs": uvs, "triangles": triangles,
        "weights": weights, "slotPose": [1, 0, 0, 1, 0, -150],
        "bonePose": [INDEX["pelvis"], 1, 0, 0, 1, 0, -150, INDEX["chest"], 1, 0, 0, 1, 0, -220],
    }


def image(name, px, py, x=0, y=0):
    d = {"name": name, "pivot": {"x": px, "y": py}}
    if x or y:
        d["transform"] = {"x": x, "y": y}
    return d


def skin(name, suffix):
    s = lambda n: n + suffix
    return {"name": name, "slot": [
        {"name": "leg_l", "display": [image(s("leg"), 0.5, 0.04)]},
        {"name": "leg_r", "display": [image(s("leg"), 0.5, 0.04)]},
        {"name": "arm_l", "display": [image(s("arm"), 0.5, 0.1)]},
        {"name": "hand_l", "display": [image(s("hand"), 0.5, 0.08)]},
        {"name": "body", "display": [cloak_mesh(suffix)]},
        {"name": "head", "display": [image(s("face"), 0.5, 0.92), image(s("face_smile"), 0.5, 0.92)]},
        {"name": "hat", "display": [image(s("hat"), 0.5, 1.0, y=-72)]},
        {"name": "arm_r", "display": [image(s("arm"), 0.5, 0.1)]},
        {"name": "hand_r", "display": [image(s("hand"), 0.5, 0.08)]},
    ]}


def rotate(keys):
    """Rotation keys [(frame length, degrees)], each tweened linearly to the next (the last holds)."""
    return [{"duration": d, "tweenEasing": 0, "rotate": r} for d, r in keys]


def curve(keys, field):
    return [{"duration": d, "curve": [0.42, 0, 0.58, 1], field: v} for d, v in keys]


def animations():
    idle = {"name": "idle", "duration": 48, "playTimes": 0, "bone": [
        {"name": "pelvis", "translateFrame": [{"duration": 24, "curve": [0.42, 0, 0.58, 1], "y": 0},
                                              {"duration": 24, "curve": [0.42, 0, 0.58, 1], "y": 3}, {"duration": 0, "y": 0}]},
        {"name": "chest", "rotateFrame": rotate([(24, -2), (24, 2), (0, -2)]),
         "scaleFrame": [{"duration": 24, "tweenEasing": 0, "x": 1, "y": 1}, {"duration": 24, "tweenEasing": 0, "x": 1.03, "y": 0.98}, {"duration": 0, "x": 1, "y": 1}]},
        {"name": "head", "rotateFrame": rotate([(24, 3), (24, -3), (0, 3)])},
        {"name": "arm_l", "rotateFrame": rotate([(24, 4), (24, 1), (0, 4)])},
        {"name": "arm_r", "rotateFrame": rotate([(24, -4), (24, -1), (0, -4)])},
    ]}
    wave = {"name": "wave", "duration": 36, "playTimes": 0, "bone": [
        {"name": "arm_r", "rotateFrame": rotate([(12, -160), (12, -135), (12, -160), (0, -160)])},
        {"name": "hand_r", "rotateFrame": rotate([(6, -25), (6, 25), (6, -25), (6, 25), (6, -25), (6, 25), (0, -25)])},
        {"name": "head", "rotateFrame": rotate([(18, 6), (18, 2), (0, 6)])},
        {"name": "chest", "rotateFrame": rotate([(36, 3), (0, 3)])},
    ], "slot": [
        {"name": "head", "displayFrame": [{"duration": 6, "value": 0}, {"duration": 30, "value": 1}]},
        {"name": "hat", "colorFrame": [{"duration": 18, "tweenEasing": 0, "color": {}},
                                       {"duration": 18, "tweenEasing": 0, "color": {"rM": 85, "gM": 85, "bM": 85}}, {"duration": 0, "color": {}}]},
    ]}
    walk = {"name": "walk", "duration": 24, "playTimes": 0, "bone": [
        {"name": "leg_l", "rotateFrame": rotate([(12, 15), (12, -15), (0, 15)])},
        {"name": "leg_r", "rotateFrame": rotate([(12, -15), (12, 15), (0, -15)])},
        {"name": "arm_l", "rotateFrame": rotate([(12, -16), (12, 16), (0, -16)])},
        {"name": "arm_r", "rotateFrame": rotate([(12, 16), (12, -16), (0, 16)])},
        {"name": "pelvis", "translateFrame": curve([(6, 0), (6, -6), (6, 0), (6, -6), (0, 0)], "y")},
        {"name": "head", "rotateFrame": rotate([(12, -2), (12, 2), (0, -2)])},
    ], "ffd": [
        # The hem (the last three influences) swings against the stride.
        {"name": "cloak", "slot": "body", "frame": [
            {"duration": 12, "tweenEasing": 0, "offset": 30, "vertices": [-8, 0, -6, 2, -8, 0]},
            {"duration": 12, "tweenEasing": 0, "offset": 30, "vertices": [8, 0, 6, 2, 8, 0]},
            {"duration": 0, "offset": 30, "vertices": [-8, 0, -6, 2, -8, 0]}]},
    ]}
    return [idle, wave, walk]


def skeleton(name, skins, anims):
    return {
        "name": name, "version": "5.5", "compatibleVersion": "5.5", "frameRate": FRAME_RATE,
        "armature": [{
            "name": "neighbour", "type": "Armature", "frameRate": FRAME_RATE,
            "aabb": {"x": -70, "y": -330, "width": 140, "height": 335},
            "bone": [bone_json(*b) for b in BONES],
            "slot": [{"name": n, "parent": p} for n, p in SLOTS],
            "skin": skins,
            "animation": anims,
        }],
    }


def write(path, data):
    with open(path, "w", encoding="utf-8") as f:
        json.dump(data, f, indent=1, ensure_ascii=False)
        f.write("\n")


def main():
    os.makedirs(OUT, exist_ok=True)
    canvas, regions = atlas()
    canvas.png(os.path.join(OUT, "neighbour_tex.png"))
    write(os.path.join(OUT, "neighbour_tex.json"), atlas_json(regions, "neighbour_tex.png", "neighbour"))
    write(os.path.join(OUT, "neighbour_evening_tex.json"), atlas_json(regions, "neighbour_tex.png", "neighbour_evening"))
    write(os.path.join(OUT, "neighbour_ske.json"), skeleton("neighbour", [skin("default", ""), skin("evening", "_evening")], animations()))
    write(os.path.join(OUT, "neighbour_evening_ske.json"), skeleton("neighbour_evening", [skin("default", "_evening")], []))


if __name__ == "__main__":
    main()
