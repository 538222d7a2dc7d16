#!/usr/bin/env python3
"""Makes the sample skeleton "keeper", a lantern keeper drawn here, in both skeleton JSON generations.

Writes files/spine/: keeper.png (the atlas page, drawn with ImageMagick), keeper.atlas (newer atlas form),
keeper-3.8.atlas (older form), keeper.json (4.1 skeleton JSON) and keeper-3.8.json (3.8 skeleton JSON).
Both skeleton files describe the same skeleton and animations, so they pose alike at every time.
The made files are committed; run this again only to change them (needs ImageMagick's convert).
"""
import json
import os
import subprocess
import tempfile

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "files", "spine")
PAGE_W, PAGE_H = 512, 256

# Pictures: name -> (width, height, ImageMagick drawing on a transparent canvas of that size).
PICTURES = {
    "head_day": (64, 64, "-fill '#f3d3bd' -draw 'ellipse 32,34 26,28 0,360' -fill '#7a4b2a' -draw 'ellipse 32,16 28,14 180,360'"),
    "head_night": (64, 64, "-fill '#e8c8b2' -draw 'ellipse 32,38 26,24 0,360' -fill '#22304f' -draw 'polygon 4,24 60,24 32,0'"),
    "coat_day": (120, 160, "-fill '#c96f3b' -draw 'roundrectangle 4,0 116,159 18,18' -fill '#f2c14e' -draw 'rectangle 54,0 66,159'"),
    "coat_night": (120, 160, "-fill '#2f4b7c' -draw 'roundrectangle 4,0 116,159 18,18' -fill '#9db4d9' -draw 'rectangle 54,0 66,159'"),
    "arm": (24, 80, "-fill '#8d5b3a' -draw 'roundrectangle 2,0 21,79 8,8'"),
    "leg": (28, 110, "-fill '#3b2a4f' -draw 'roundrectangle 2,0 25,100 8,8' -fill '#1b1422' -draw 'rectangle 0,96 27,109'"),
    "eyes": (40, 12, "-fill '#2e2233' -draw 'ellipse 8,6 5,5 0,360' -draw 'ellipse 32,6 5,5 0,360'"),
    "eyes_closed": (40, 12, "-fill '#2e2233' -draw 'rectangle 2,5 14,7' -draw 'rectangle 26,5 38,7'"),
    "lantern": (32, 44, "-fill '#4a3b2a' -draw 'rectangle 4,0 27,5' -draw 'rectangle 4,38 27,43' -fill '#ffd866' -draw 'rectangle 7,6 24,37'"),
}
# The glow is 64 x 64 with a transparent margin of 8 that the packer cut away (whitespace offsets).
GLOW = ("glow", 64, 64, 8, 8, 48, 48, "radial-gradient:'#fff2a8'-'#fff2a800'")
ROTATED = {"leg"}  # stored a quarter turn counter-clockwise on the page

# Bones: name, parent, x, y, rotation, length, transform mode.
BONES = [
    ("root", None, 0, 0, 0, 0, "normal"),
    ("hip", "root", 0, 120, 0, 0, "normal"),
    ("torso", "hip", 0, 0, 90, 140, "normal"),
    ("head", "torso", 140, 0, -90, 60, "noScale"),
    ("arm_l", "torso", 130, 48, 180, 80, "normal"),
    ("arm_r", "torso", 130, -48, 180, 80, "normal"),
    ("hand_r", "arm_r", 80, 0, 0, 20, "normal"),
    ("leg_l", "hip", -26, 0, -90, 110, "normal"),
    ("leg_r", "hip", 26, 0, -90, 110, "normal"),
]

# Slots in draw order: name, bone, attachment, blend.
SLOTS = [
    ("leg_l", "leg_l", "leg", None),
    ("leg_r", "leg_r", "leg", None),
    ("arm_l", "arm_l", "arm", None),
    ("body", "torso", "body", None),
    ("head", "head", "head", None),
    ("eyes", "head", "eyes", None),
    ("arm_r", "arm_r", "arm", None),
    ("lantern", "hand_r", "lantern", None),
    ("glow", "hand_r", "glow", "additive"),
]


def pack():
    """Places the pictures on the page in shelves; returns region name -> (x, y, packed w, packed h, rotated)."""
    items = [(n, w, h) for n, (w, h, _) in PICTURES.items()] + [(GLOW[0], GLOW[5], GLOW[6])]
    regions, x, y, shelf = {}, 2, 2, 0
    for name, w, h in sorted(items, key=lambda i: -max(i[1], i[2]) if i[0] not in ROTATED else -i[1]):
        pw, ph = (h, w) if name in ROTATED else (w, h)
        if x + pw + 2 > PAGE_W:
            x, y, shelf = 2, y + shelf + 2, 0
        regions[name] = (x, y, w, h, name in ROTATED)
        x += pw + 2
        shelf = max(shelf, ph)
    assert y + shelf <= PAGE_H, "page too small"
    return regions


def draw_page(regions, path):
    with tempfile.TemporaryDirectory() as tmp:
        args = ["convert", "-size", f"{PAGE_W}x{PAGE_H}", "xc:none"]
        for name, (w, h, drawing) in PICTURES.items():
            piece = os.path.join(tmp, name + ".png")
            subprocess.run(f"convert -size {w}x{h} xc:none {drawing} {piece}", shell=True, check=True)
            x, y, _, _, rotated = regions[name]
            args += ["(", piece] + (["-rotate", "-90"] if rotated else []) + [")", "-geometry", f"+{x}+{y}", "-composite"]
        name, _, _, _, _, pw, ph, fill = GLOW
        piece = os.path.join(tmp, name + ".png")
        subprocess.run(f"convert -size {pw}x{ph} {fill} {piece}", shell=True, check=True)
        x, y, _, _, _ = regions[name]
        args += [piece, "-geometry", f"+{x}+{y}", "-composite"]
        args += ["-strip", "-define", "png:exclude-chunks=date,time", "PNG32:" + path]
        subprocess.run(args, check=True)


def atlas_text(regions, newer):
    lines = [] if newer else [""]
    lines.append("keeper.png")
    if newer:
        lines += [f"\tsize: {PAGE_W}, {PAGE_H}", "\tfilter: Linear, Linear", "\tpma: false"]
    else:
        lines += [f"size: {PAGE_W},{PAGE_H}", "format: RGBA8888", "filter: Linear,Linear", "repeat: none"]
    for name in sorted(regions):
        x, y, w, h, rotated = regions[name]
        ow, oh, ox, oy = (GLOW[1], GLOW[2], GLOW[3], GLOW[4]) if name == GLOW[0] else (w, h, 0, 0)
        lines.append(name)
        if newer:
            lines.append(f"\tbounds: {x}, {y}, {w}, {h}")
            if (ow, oh, ox, oy) != (w, h, 0, 0):
                lines.append(f"\toffsets: {ox}, {oy}, {ow}, {oh}")
            if rotated:
                lines.append("\trotate: 90")
        else:
            lines += [f"  rotate: {'true' if rotated else 'false'}", f"  xy: {x}, {y}", f"  size: {w}, {h}",
                      f"  orig: {ow}, {oh}", f"  offset: {ox}, {oy}", "  index: -1"]
    return "\n".join(lines) + "\n"


# World placement of the bones in the setup pose, to express weighted vertices in each bone's space.
def setup_world():
    import math
    world = {}
    for name, parent, x, y, rot, _, _ in BONES:
        if parent is None:
            world[name] = (x, y, rot)
        else:
            px, py, prot = world[parent]
            r = math.radians(prot)
            world[name] = (px + x * math.cos(r) - y * math.sin(r), py + x * math.sin(r) + y * math.cos(r), prot + rot)
    return world


def to_bone(world, bone, wx, wy):
    import math
    bx, by, rot = world[bone]
    r = math.radians(-rot)
    dx, dy = wx - bx, wy - by
    return (round(dx * math.cos(r) - dy * math.sin(r), 3), round(dx * math.sin(r) + dy * math.cos(r), 3))


def body_mesh():
    """The coat: a 2 x 3 grid from the hip (weight 1 at the bottom) to the chest (weight 1 at the top)."""
    world = setup_world()
    rows = [(100, {"hip": 1.0}), (180, {"hip": 0.5, "torso": 0.5}), (260, {"torso": 1.0})]
    bone_index = {b[0]: i for i, b in enumerate(BONES)}
    uvs, vertices = [], []
    for y, weights in rows:
        for x in (-60, 60):
            uvs += [(x + 60) / 120, (260 - y) / 160]
            vertices.append(len(weights))
            for bone, w in weights.items():
                bx, by = to_bone(world, bone, x, y)
                vertices += [bone_index[bone], bx, by, w]
    triangles = [0, 1, 3, 0, 3, 2, 2, 3, 5, 2, 5, 4]
    return {"type": "mesh", "path": "coat_day", "uvs": uvs, "triangles": triangles, "vertices": vertices,
            "hull": 6, "width": 120, "height": 160}


# Animations as keys with curves given as fractions of each segment: None (linear), "stepped" or (cx1, cy1, cx2, cy2).
EASE = (0.25, 0.0, 0.75, 1.0)
IDLE = {
    "bones": {
        "torso": {"rotate": [(0, [0], EASE), (1, [3], EASE), (2, [0], None)],
                  "scale": [(0, [1, 1], EASE), (1, [1.04, 1], EASE), (2, [1, 1], None)]},
        "head": {"rotate": [(0, [-4], EASE), (1, [4], EASE), (2, [-4], None)]},
        "arm_l": {"rotate": [(0, [-3], None), (1, [3], None), (2, [-3], None)]},
        "root": {"translate": [(0, [0, 0], EASE), (1, [0, 3], EASE), (2, [0, 0], None)]},
    },
    "slots": {
        "eyes": {"attachment": [(0, "eyes"), (1.6, "eyes_closed"), (1.75, "eyes")]},
        "glow": {"color": [(0, "ffffffff", EASE), (1, "ffe0a080", EASE), (2, "ffffffff", None)]},
    },
    "deform": {"day": {"body": {"body": [(0, None, EASE), (1, (4, [-4, 0, 0, 0, 4, 0, 0, 0]), EASE), (2, None, None)]}}},
    "duration": 2,
}
WAVE = {
    "bones": {
        "arm_r": {"rotate": [(0, [0], EASE), (0.3, [-150], None), (0.9, [-150], EASE), (1.2, [0], None)]},
        "hand_r": {"rotate": [(0, [0], None), (0.3, [20], None), (0.6, [-20], "stepped"), (0.9, [20], None), (1.2, [0], None)]},
        "root": {"translate": [(0, [0, 0], None), (0.6, [0, 8], EASE), (1.2, [0, 0], None)]},
    },
    "slots": {"glow": {"color": [(0, "ffffffff", None), (0.6, "ffd070ff", None), (1.2, "ffffffff", None)]}},
    "drawOrder": [(0, [("arm_l", len(SLOTS) - 1 - 2)]), (1.2, None)],
    "events": [(0.6, "wave")],
    "duration": 1.2,
}


def curve38(key, c):
    if c is None:
        return
    if c == "stepped":
        key["curve"] = "stepped"
    else:
        key["curve"], key["c2"], key["c3"], key["c4"] = c


def curve4(key, c, t0, t1, v0s, v1s, percent=False):
    if c is None:
        return
    if c == "stepped":
        key["curve"] = "stepped"
        return
    out = []
    for v0, v1 in ([(0, 1)] if percent else zip(v0s, v1s)):
        out += [round(t0 + c[0] * (t1 - t0), 5), round(v0 + c[1] * (v1 - v0) if not percent else c[1], 5),
                round(t0 + c[2] * (t1 - t0), 5), round(v0 + c[3] * (v1 - v0) if not percent else c[3], 5)]
    key["curve"] = out


def channels(hex_colour):
    return [int(hex_colour[i:i + 2], 16) / 255 for i in (0, 2, 4, 6)]


def animation(plan, newer):
    out = {"bones": {}, "slots": {}}
    for bone, timelines in plan["bones"].items():
        out["bones"][bone] = {}
        for kind, keys in timelines.items():
            names = {"rotate": ["value"] if newer else ["angle"]}.get(kind, ["x", "y"])
            written = []
            for i, (t, values, c) in enumerate(keys):
                key = {} if newer and t == 0 else {"time": t}
                for n, v in zip(names, values):
                    key[n] = v
                if newer:
                    if i + 1 < len(keys):
                        curve4(key, c, t, keys[i + 1][0], values, keys[i + 1][1])
                else:
                    curve38(key, c)
                written.append(key)
            out["bones"][bone][kind] = written
    for slot, timelines in plan["slots"].items():
        out["slots"][slot] = {}
        for kind, keys in timelines.items():
            written = []
            for i, k in enumerate(keys):
                if kind == "attachment":
                    written.append({"time": k[0], "name": k[1]})
                    continue
                t, colour, c = k
                key = {} if newer and t == 0 else {"time": t}
                key["color"] = colour
                if newer:
                    if i + 1 < len(keys):
                        curve4(key, c, t, keys[i + 1][0], channels(colour), channels(keys[i + 1][1]))
                else:
                    curve38(key, c)
                written.append(key)
            out["slots"][slot]["rgba" if newer and kind == "color" else kind] = written
    if "deform" in plan:
        deform = {}
        for skin, slots in plan["deform"].items():
            deform[skin] = {}
            for slot, atts in slots.items():
                deform[skin][slot] = {}
                for att, keys in atts.items():
                    written = []
                    for i, (t, offsets, c) in enumerate(keys):
                        key = {} if newer and t == 0 else {"time": t}
                        if offsets is not None:
                            key["offset"], key["vertices"] = offsets
                        if newer:
                            if i + 1 < len(keys):
                                curve4(key, c, t, keys[i + 1][0], [], [], percent=True)
                        else:
                            curve38(key, c)
                        written.append(key)
                    deform[skin][slot][att] = {"deform": written} if newer else written
        out["attachments" if newer else "deform"] = deform
    if "drawOrder" in plan:
        out["drawOrder"] = [dict({"time": t} if t or not newer else {}, **({"offsets": [{"slot": s, "offset": o} for s, o in offs]} if offs else {}))
                            for t, offs in plan["drawOrder"]]
    if "events" in plan:
        out["events"] = [{"time": t, "name": n} for t, n in plan["events"]]
    return out


def skeleton(newer):
    bones = []
    for name, parent, x, y, rot, length, mode in BONES:
        b = {"name": name}
        if parent:
            b["parent"] = parent
        for k, v, d in (("length", length, 0), ("x", x, 0), ("y", y, 0), ("rotation", rot, 0)):
            if v != d:
                b[k] = v
        if mode != "normal":
            b["transform"] = mode
        bones.append(b)
    slots = []
    for name, bone, att, blend in SLOTS:
        s = {"name": name, "bone": bone, "attachment": att}
        if blend:
            s["blend"] = blend
        slots.append(s)
    default = {
        "leg_l": {"leg": {"x": 55, "rotation": 90, "width": 28, "height": 110}},
        "leg_r": {"leg": {"x": 55, "rotation": 90, "width": 28, "height": 110}},
        "arm_l": {"arm": {"x": 38, "rotation": 90, "width": 24, "height": 80}},
        "arm_r": {"arm": {"x": 38, "rotation": 90, "width": 24, "height": 80}},
        "eyes": {"eyes": {"y": 34, "width": 40, "height": 12}, "eyes_closed": {"y": 34, "width": 40, "height": 12}},
        "lantern": {"lantern": {"x": 22, "rotation": 90, "width": 32, "height": 44}},
        "glow": {"glow": {"x": 22, "rotation": 90, "width": 64, "height": 64, "color": "ffffffc0"}},
    }
    day = {"body": {"body": body_mesh()}, "head": {"head": {"path": "head_day", "y": 30, "width": 64, "height": 64}}}
    night_link = {"type": "linkedmesh", "path": "coat_night", "parent": "body", "skin": "day", "width": 120, "height": 160}
    night_link["timelines" if newer else "deform"] = True
    night = {"body": {"body": night_link}, "head": {"head": {"path": "head_night", "y": 30, "width": 64, "height": 64}}}
    return {
        "skeleton": {"hash": "keeper", "spine": "4.1.23" if newer else "3.8.99", "x": -90, "y": 0, "width": 180, "height": 330,
                     "images": "./images/"},
        "bones": bones,
        "slots": slots,
        "skins": [{"name": "default", "attachments": default}, {"name": "day", "attachments": day}, {"name": "night", "attachments": night}],
        "events": {"wave": {}},
        "animations": {"idle": animation(IDLE, newer), "wave": animation(WAVE, newer)},
    }


def main():
    os.makedirs(OUT, exist_ok=True)
    regions = pack()
    draw_page(regions, os.path.join(OUT, "keeper.png"))
    with open(os.path.join(OUT, "keeper.atlas"), "w") as f:
        f.write(atlas_text(regions, newer=True))
    with open(os.path.join(OUT, "keeper-3.8.atlas"), "w") as f:
        f.write(atlas_text(regions, newer=False))
    for newer, name in ((True, "keeper.json"), (False, "keeper-3.8.json")):
        with open(os.path.join(OUT, name), "w") as f:
            json.dump(skeleton(newer), f, indent=1)
            f.write("\n")


if __name__ == "__main__":
    main()
