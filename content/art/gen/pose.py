"""Draws rig poses from the exported PNGs, for checking animation by eye.

    python3 pose.py OUT.png ROW [ROW ...]
    ROW = rig:clip:frames   (frames evenly spread over the clip, end included)
        | rig:clip@t1,t2,... | rig (rest pose)

The maths follows the rig format: a bone's local transform is translate(x, y) rotate(r)
scale(sx, sy), keys add x/y/rotation and multiply scale, parents first.
"""
import base64
import json
import math
import os
import subprocess
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.normpath(os.path.join(HERE, "..", "..", ".."))
SPRITES = os.path.join(ROOT, "content", "sprites")
RIGS = os.path.join(ROOT, "content", "rigs")

PROPS = ("x", "y", "rotation", "scaleX", "scaleY", "alpha")


def load(rig):
    with open(os.path.join(RIGS, rig + ".json"), encoding="utf-8") as f:
        return json.load(f)


def sample(keys, prop, t):
    ks = [k for k in keys if prop in k]
    if not ks:
        return None
    if t <= ks[0]["t"]:
        return ks[0][prop]
    for a, b in zip(ks, ks[1:]):
        if a["t"] <= t <= b["t"]:
            f = 0 if b["t"] == a["t"] else (t - a["t"]) / (b["t"] - a["t"])
            return a[prop] + (b[prop] - a[prop]) * f
    return ks[-1][prop]


def mat_mul(a, b):
    return (a[0] * b[0] + a[2] * b[1], a[1] * b[0] + a[3] * b[1],
            a[0] * b[2] + a[2] * b[3], a[1] * b[2] + a[3] * b[3],
            a[0] * b[4] + a[2] * b[5] + a[4], a[1] * b[4] + a[3] * b[5] + a[5])


def local(x, y, r, sx, sy):
    c, s = math.cos(math.radians(r)), math.sin(math.radians(r))
    return (c * sx, s * sx, -s * sy, c * sy, x, y)


_png_cache = {}


def png(name):
    if name not in _png_cache:
        path = os.path.join(SPRITES, name + ".png")
        with open(path, "rb") as f:
            data = f.read()
        w = int.from_bytes(data[16:20], "big")
        h = int.from_bytes(data[20:24], "big")
        _png_cache[name] = (base64.b64encode(data).decode(), w, h)
    return _png_cache[name]


def pose(rig_data, clip=None, t=0.0):
    """Returns SVG for the figure in world units, y up (caller flips)."""
    tracks = rig_data["clips"][clip]["tracks"] if clip else {}
    world = {}
    draws = []
    for i, b in enumerate(rig_data["bones"]):
        keys = tracks.get(b["name"], [])
        v = {}
        for p in PROPS:
            v[p] = sample(keys, p, t) if keys else None
        x = b.get("x", 0) + (v["x"] or 0)
        y = b.get("y", 0) + (v["y"] or 0)
        r = b.get("rotation", 0) + (v["rotation"] or 0)
        sx = b.get("scaleX", 1) * (v["scaleX"] if v["scaleX"] is not None else 1)
        sy = b.get("scaleY", 1) * (v["scaleY"] if v["scaleY"] is not None else 1)
        m = local(x, y, r, sx, sy)
        parent = b.get("parent")
        if parent:
            m = mat_mul(world[parent][0], m)
        alpha = (v["alpha"] if v["alpha"] is not None else 1) * (world[parent][1] if parent else 1)
        world[b["name"]] = (m, alpha)
        if b.get("sprite"):
            draws.append((b.get("order", i), i, b, m, alpha))
    out = []
    for _, _, b, m, alpha in sorted(draws, key=lambda d: (d[0], d[1])):
        if alpha <= 0.001:
            continue
        data, pw, ph = png(b["sprite"])
        w, h = b["width"], b["height"]
        px, py = b.get("pivotX", 0.5), b.get("pivotY", 0.5)
        # image space (y down, pixels) -> bone space (y up, units)
        img = (w / pw, 0, 0, -h / ph, -px * w, (1 - py) * h)
        mm = mat_mul(m, img)
        out.append(f'<image width="{pw}" height="{ph}" opacity="{alpha:.3f}" '
                   f'transform="matrix({",".join(f"{v:.5f}" for v in mm)})" '
                   f'href="data:image/png;base64,{data}"/>')
    return "".join(out)


def main(argv):
    zoom = 1.0
    if argv[0].startswith("--zoom="):
        zoom = float(argv[0][7:])
        argv = argv[1:]
    out = argv[0]
    rows = argv[1:]
    cell, scale = int(200 * zoom), 110 * zoom  # cell px, px per unit
    grid = []
    for row in rows:
        if "+" in row:
            grid.append([(r, load(r), None, 0.0, "rest") for r in row.split("+")])
            continue
        parts = row.split(":")
        rig = parts[0]
        data = load(rig)
        if len(parts) == 1:
            grid.append([(rig, data, None, 0.0, "rest")])
            continue
        clip = parts[1]
        dur = data["clips"][clip]["duration"]
        if "@" in clip:
            clip, ts = clip.split("@")
            times = [float(x) for x in ts.split(",")]
        else:
            n = int(parts[2]) if len(parts) > 2 else 6
            times = [dur * i / (n - 1) for i in range(n)]
        grid.append([(rig, data, clip, t, f"{clip} {t:.2f}") for t in times])
    cols = max(len(r) for r in grid)
    big = any(d.get("bones") and any(b.get("height", 0) > 1.2 for b in d["bones"]) for r in grid for _, d, *_ in r)
    if big:
        scale = 70 * zoom
    W, H = cols * cell, len(grid) * cell
    body = [f'<rect width="{W}" height="{H}" fill="#8fa39a"/>']
    for ri, r in enumerate(grid):
        for ci, (rig, data, clip, t, label) in enumerate(r):
            ox, oy = ci * cell + cell / 2, ri * cell + cell - 30
            body.append(f'<rect x="{ci * cell + 1}" y="{ri * cell + 1}" width="{cell - 2}" height="{cell - 2}" '
                        f'fill="{"#9fb3aa" if (ri + ci) % 2 else "#97aba2"}"/>')
            body.append(f'<line x1="{ox - 60 * zoom}" y1="{oy}" x2="{ox + 60 * zoom}" y2="{oy}" stroke="#5a6a62"/>')
            body.append(f'<g transform="translate({ox},{oy}) scale({scale},{-scale})">{pose(data, clip, t)}</g>')
            body.append(f'<text x="{ci * cell + 6}" y="{ri * cell + 16}" font-size="13" font-family="sans-serif" '
                        f'fill="#203030">{rig} {label}</text>')
    svg = f'<svg xmlns="http://www.w3.org/2000/svg" width="{W}" height="{H}">{"".join(body)}</svg>'
    tmp = out + ".svg"
    with open(tmp, "w") as f:
        f.write(svg)
    subprocess.run(["rsvg-convert", "-o", out, tmp], check=True)
    os.remove(tmp)


if __name__ == "__main__":
    main(sys.argv[1:])


SVG_DIR = os.path.join(ROOT, "content", "art", "svg")
_svg_cache = {}


def svg_inner(name):
    """The drawing inside a part's SVG source, with its pixel size."""
    if name not in _svg_cache:
        with open(os.path.join(SVG_DIR, name + ".svg"), encoding="utf-8") as f:
            t = f.read()
        head_end = t.index(">") + 1
        w = float(t[t.index('width="') + 7:].split('"')[0])
        h = float(t[t.index('height="') + 8:].split('"')[0])
        _svg_cache[name] = (t[head_end:t.rindex("</svg>")], w, h)
    return _svg_cache[name]


def pose_vector(rig_data, clip=None, t=0.0, skip=()):
    """Like pose() but nests the vector sources, for large pictures (cards, portraits).
    Returns (svg text in world units y up, {bone: world matrix})."""
    tracks = rig_data["clips"][clip]["tracks"] if clip else {}
    world = {}
    draws = []
    for i, b in enumerate(rig_data["bones"]):
        keys = tracks.get(b["name"], [])
        v = {p: (sample(keys, p, t) if keys else None) for p in PROPS}
        x = b.get("x", 0) + (v["x"] or 0)
        y = b.get("y", 0) + (v["y"] or 0)
        r = b.get("rotation", 0) + (v["rotation"] or 0)
        sx = b.get("scaleX", 1) * (v["scaleX"] if v["scaleX"] is not None else 1)
        sy = b.get("scaleY", 1) * (v["scaleY"] if v["scaleY"] is not None else 1)
        m = local(x, y, r, sx, sy)
        parent = b.get("parent")
        if parent:
            m = mat_mul(world[parent][0], m)
        alpha = (v["alpha"] if v["alpha"] is not None else 1) * (world[parent][1] if parent else 1)
        world[b["name"]] = (m, alpha)
        if b.get("sprite") and b["name"] not in skip:
            draws.append((b.get("order", i), i, b, m, alpha))
    out = []
    for _, _, b, m, alpha in sorted(draws, key=lambda d: (d[0], d[1])):
        if alpha <= 0.001:
            continue
        inner, pw, ph = svg_inner(b["sprite"])
        w, h = b["width"], b["height"]
        px, py = b.get("pivotX", 0.5), b.get("pivotY", 0.5)
        img = (w / pw, 0, 0, -h / ph, -px * w, (1 - py) * h)
        mm = mat_mul(m, img)
        out.append(f'<g opacity="{alpha:.3f}" transform="matrix({",".join(f"{v:.5f}" for v in mm)})">'
                   f'<svg width="{pw}" height="{ph}" viewBox="0 0 {pw} {ph}" overflow="visible">{inner}</svg></g>')
    return "".join(out), {k: v[0] for k, v in world.items()}
