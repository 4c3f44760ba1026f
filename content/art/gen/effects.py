"""One-shot effects: blade sparks, the bomb blast, the death puff and the white flash.

Each effect is a rig with one clip of its own name; every part fades out by the clip's end.
"""
import json
import math
import os
import random

from ink import P, INK, OUT, PPU, RIG_DIR, Svg, save, circ, ell, poly, rrect, smooth, star, blob
from rigs import K


def glow_sprite(name, size, inner, outer):
    svg = Svg(name, size, size)
    c = size / 2
    g = svg.radial([(0, "#ffffff", 1), (0.25, inner, 0.95), (0.6, outer, 0.45), (1, outer, 0)])
    svg.add(f'<circle cx="{c}" cy="{c}" r="{c}" fill="{g}"/>')
    return save(svg)


def spark_star(name, size, points, inner_ratio, fill, edge):
    svg = Svg(name, size, size)
    c = size / 2
    svg.add(f'<path d="{star(c, c, c * 0.96, c * inner_ratio * 1.25, points)}" fill="{edge}" opacity="0.9"/>')
    svg.add(f'<path d="{star(c, c, c * 0.8, c * inner_ratio, points)}" fill="{fill}"/>')
    svg.glow(c, c, c * 0.28, "#ffffff", 1.0, c * 0.08)
    return save(svg)


def streak(name, w, h, core, edge):
    """A long thin blade-light, pointed at both ends, along x."""
    svg = Svg(name, w, h)
    cy = h / 2
    svg.blur_path(f"M2,{cy} Q{w / 2},{cy - h * 0.5} {w - 2},{cy} Q{w / 2},{cy + h * 0.5} 2,{cy} Z", edge, h * 0.12, 0.9)
    svg.fill(f"M6,{cy} Q{w / 2},{cy - h * 0.26} {w - 6},{cy} Q{w / 2},{cy + h * 0.26} 6,{cy} Z", core)
    return save(svg)


def bit(name, size, fill, edge, shape="diamond"):
    svg = Svg(name, size, size)
    c = size / 2
    if shape == "diamond":
        d = poly([(c, 2), (c + c * 0.45, c), (c, size - 2), (c - c * 0.45, c)])
        svg.glow(c, c, c * 0.7, edge, 0.8)
        svg.fill(d, fill)
    else:  # rock chunk with ink outline
        rng = random.Random(size)
        d = blob(c, c, c * 0.62, 6, 0.35, rng)
        svg.shape(d, fill, edge, (2, 2), sw=2.5)
    return save(svg)


def fireball(name, size):
    svg = Svg(name, size, size)
    c = size / 2
    rng = random.Random(7)
    svg.glow(c, c, c * 0.9, "#ff8a2a", 0.55, c * 0.12)
    layers = [(0.86, P["verm_d"], P["verm"]), (0.7, "#f0702a", "#ff8c3a"), (0.52, "#ffc23e", "#ffd866"),
              (0.3, "#fff3c0", "#ffffff")]
    for i, (r, shade, fill) in enumerate(layers):
        d = blob(c, c + (3 - i) * 1.5, c * r, 11, 0.16, rng, rot=i * 0.4)
        if i == 0:
            svg.shape(d, fill, shade, (6, 6), sw=3.5)
        else:
            svg.shape(d, fill, shade, (4, 4), stroke=None)
    return save(svg)


def cloud(svg, circles, fill, shade, light, off, sw=3.0):
    """A puff made of overlapping round lobes with one outline around the whole."""
    d = " ".join(circ(x, y, r) for x, y, r in circles)
    cid = svg.uid("c")
    svg.defs_add(f'<clipPath id="{cid}">' + "".join(f'<circle cx="{x}" cy="{y}" r="{r}"/>' for x, y, r in circles) + "</clipPath>")
    for x, y, r in circles:
        svg.add(f'<circle cx="{x}" cy="{y}" r="{r + sw / 2}" fill="{INK}"/>')
    for x, y, r in circles:
        svg.add(f'<circle cx="{x}" cy="{y}" r="{r}" fill="{shade}"/>')
    g = f'<g clip-path="url(#{cid})">'
    for x, y, r in circles:
        g += f'<circle cx="{x - off}" cy="{y - off}" r="{r}" fill="{fill}"/>'
    for x, y, r in circles:
        g += f'<circle cx="{x - off * 1.6}" cy="{y - off * 1.6}" r="{r * 0.55}" fill="{light}" opacity="0.5"/>'
    svg.add(g + "</g>")


def smoke_puff(name, size, fill, shade, light, seed):
    svg = Svg(name, size, size)
    c = size / 2
    rng = random.Random(seed)
    lobes = [(c, c + c * 0.12, c * 0.42)]
    for i in range(6):
        a = 2 * math.pi * i / 6 + rng.uniform(-0.3, 0.3)
        r = c * rng.uniform(0.24, 0.34)
        lobes.append((c + (c * 0.86 - r) * math.cos(a), c + (c * 0.8 - r) * math.sin(a), r))
    cloud(svg, lobes, fill, shade, light, size * 0.06)
    svg.line(f"M{c - c * 0.28},{c + c * 0.05} q{c * 0.12},{-c * 0.22} {c * 0.32},{-c * 0.06}", shade, 2.4)
    return save(svg)


def smoke_ring(name, w, h, fill, shade):
    svg = Svg(name, w, h)
    rng = random.Random(3)
    cx, cy = w / 2, h / 2
    pts_o, pts_i = [], []
    n = 22
    for i in range(n):
        a = 2 * math.pi * i / n
        ro = 1 + rng.uniform(-0.06, 0.06)
        pts_o.append((cx + (w / 2 - 6) * ro * math.cos(a), cy + (h / 2 - 4) * ro * math.sin(a)))
        pts_i.append((cx + (w / 2 - 6) * 0.62 * math.cos(-a), cy + (h / 2 - 4) * 0.5 * math.sin(-a)))
    d = smooth(pts_o) + " " + smooth(pts_i)
    svg.shape(d, fill, shade, (0, 5), sw=3, extra='fill-rule="evenodd"')
    return save(svg)


def ink_splat(name, size, seed, color=INK):
    svg = Svg(name, size, size)
    c = size / 2
    rng = random.Random(seed)
    svg.fill(blob(c, c, c * 0.42, 10, 0.3, rng), color)
    for _ in range(7):
        a = rng.uniform(0, 2 * math.pi)
        r = rng.uniform(c * 0.55, c * 0.9)
        rr = rng.uniform(c * 0.05, c * 0.12)
        x, y = c + r * math.cos(a), c + r * math.sin(a)
        svg.add(f'<circle cx="{x:.1f}" cy="{y:.1f}" r="{rr:.1f}" fill="{color}"/>')
        # a drip connecting the droplet to the body
        x2, y2 = c + r * 0.55 * math.cos(a), c + r * 0.55 * math.sin(a)
        svg.line(f"M{x2:.1f},{y2:.1f} L{x:.1f},{y:.1f}", color, rr * 1.1)
    svg.fill(blob(c - c * 0.1, c - c * 0.12, c * 0.12, 6, 0.2, rng), "#5a4a48", 0.6)
    return save(svg)


def bone(name, sprite, w_px, h_px, units_per_px, x=0.0, y=0.0, rotation=0.0, order=0):
    return {"name": name, "parent": "root", "x": round(x, 4), "y": round(y, 4), "rotation": rotation,
            "sprite": sprite, "width": round(w_px * units_per_px, 4), "height": round(h_px * units_per_px, 4),
            "pivotX": 0.5, "pivotY": 0.5, "order": order}


def write_rig(name, bones, duration, tracks):
    for keys in tracks.values():
        props = sorted({p for k in keys for p in k if p != "t"})
        for k in keys:
            for p in props:
                assert p in k, (name, p, k)
    data = {"bones": [{"name": "root", "parent": None, "x": 0, "y": 0, "rotation": 0, "scaleX": 1, "scaleY": 1}] + bones,
            "clips": {name: {"duration": duration, "loop": False, "tracks": tracks}}}
    os.makedirs(RIG_DIR, exist_ok=True)
    with open(os.path.join(RIG_DIR, name + ".json"), "w", encoding="utf-8") as f:
        json.dump(data, f, indent=1)
        f.write("\n")


def fade(t0, t1, t2, s0, s1, s2, a_peak=1.0, **fixed):
    """Scale from s0 (hidden) to s1 at t1 (fully shown) to s2 at t2 (gone)."""
    return [K(0, alpha=0.0, scaleX=s0, scaleY=s0, **fixed), K(t0, alpha=a_peak, scaleX=s0, scaleY=s0, **fixed),
            K(t1, alpha=a_peak, scaleX=s1, scaleY=s1, **fixed), K(t2, alpha=0.0, scaleX=s2, scaleY=s2, **fixed)]


def fly(t0, t1, dx, dy, s0=1.0, s1=0.4, rot=0.0):
    return [K(0, alpha=0.0, x=0.0, y=0.0, scaleX=s0, scaleY=s0, rotation=0.0),
            K(t0, alpha=1.0, x=dx * 0.15, y=dy * 0.15, scaleX=s0, scaleY=s0, rotation=rot * 0.15),
            K(t1, alpha=0.0, x=dx, y=dy, scaleX=s1, scaleY=s1, rotation=rot)]


def hit_efx():
    u = 1 / PPU
    glow_sprite("hit_efx_glow", 128, "#fff2a8", "#ff9a3c")
    spark_star("hit_efx_star", 128, 8, 0.16, "#ffffff", "#ffcf4a")
    streak("hit_efx_streak", 160, 28, "#ffffff", "#ff8a3a")
    bit("hit_efx_bit", 32, "#ffffff", "#ffb03a")
    d = 0.35
    bones = [bone("glow", "hit_efx_glow", 128, 128, u * 1.15, order=0),
             bone("star", "hit_efx_star", 128, 128, u * 1.0, order=2),
             bone("slash", "hit_efx_streak", 160, 28, u * 1.0, rotation=35, order=3),
             bone("slash2", "hit_efx_streak", 160, 28, u * 0.8, rotation=-50, order=3)]
    tracks = {
        "glow": fade(0.01, 0.06, 0.3, 0.3, 1.1, 1.5, 0.9),
        "star": [K(0, alpha=0.0, scaleX=0.3, scaleY=0.3, rotation=0.0), K(0.01, alpha=1.0, scaleX=0.5, scaleY=0.5, rotation=0.0),
                 K(0.07, alpha=1.0, scaleX=1.15, scaleY=1.15, rotation=12.0),
                 K(0.25, alpha=0.0, scaleX=0.6, scaleY=0.6, rotation=35.0)],
        "slash": [K(0, alpha=0.0, scaleX=0.1, scaleY=1.0), K(0.01, alpha=1.0, scaleX=0.3, scaleY=1.0),
                  K(0.06, alpha=1.0, scaleX=1.3, scaleY=1.0), K(0.2, alpha=0.0, scaleX=1.6, scaleY=0.3)],
        "slash2": [K(0, alpha=0.0, scaleX=0.1, scaleY=1.0), K(0.04, alpha=0.0, scaleX=0.1, scaleY=1.0),
                   K(0.05, alpha=1.0, scaleX=0.3, scaleY=1.0), K(0.1, alpha=1.0, scaleX=1.2, scaleY=1.0),
                   K(0.24, alpha=0.0, scaleX=1.5, scaleY=0.3)],
    }
    for i in range(6):
        a = math.radians(20 + i * 60)
        n = f"bit{i}"
        bones.append(bone(n, "hit_efx_bit", 32, 32, u * 0.9, rotation=math.degrees(a) - 90, order=4))
        tracks[n] = fly(0.02, 0.3, 0.7 * math.cos(a), 0.7 * math.sin(a), 1.0, 0.3)
    write_rig("hit_efx", bones, d, tracks)


def efx_bmob():
    u = 1 / PPU
    glow_sprite("efx_bmob_flash", 160, "#fff4c0", "#ff7a2a")
    fireball("efx_bmob_fire", 192)
    smoke_ring("efx_bmob_ring", 256, 96, "#8c8379", "#5e5750")
    smoke_puff("efx_bmob_smoke", 128, "#9a9088", "#6e665f", "#c4bbb1", 11)
    bit("efx_bmob_bit", 40, "#4a3a30", "#2b1d1a", shape="rock")
    spark_star("efx_bmob_star", 128, 12, 0.3, "#fff6c8", "#ff9a2a")
    d = 0.55
    bones = [bone("ring", "efx_bmob_ring", 256, 96, u * 1.1, y=0.05, order=0),
             bone("flash", "efx_bmob_flash", 160, 160, u * 1.6, y=0.45, order=1),
             bone("star", "efx_bmob_star", 128, 128, u * 1.5, y=0.45, order=5),
             bone("fire", "efx_bmob_fire", 192, 192, u * 1.1, y=0.5, order=4)]
    tracks = {
        "ring": [K(0, alpha=0.0, scaleX=0.2, scaleY=0.2), K(0.03, alpha=1.0, scaleX=0.35, scaleY=0.35),
                 K(0.3, alpha=0.8, scaleX=1.3, scaleY=1.2), K(0.55, alpha=0.0, scaleX=1.6, scaleY=1.4)],
        "flash": fade(0.01, 0.06, 0.22, 0.3, 1.3, 1.6, 1.0),
        "star": [K(0, alpha=0.0, scaleX=0.2, scaleY=0.2, rotation=0.0), K(0.01, alpha=1.0, scaleX=0.4, scaleY=0.4, rotation=0.0),
                 K(0.06, alpha=1.0, scaleX=1.2, scaleY=1.2, rotation=10.0), K(0.18, alpha=0.0, scaleX=1.4, scaleY=1.4, rotation=20.0)],
        "fire": [K(0, alpha=0.0, scaleX=0.2, scaleY=0.2, y=0.0), K(0.02, alpha=1.0, scaleX=0.5, scaleY=0.5, y=0.0),
                 K(0.12, alpha=1.0, scaleX=1.15, scaleY=1.1, y=0.08), K(0.3, alpha=0.7, scaleX=1.05, scaleY=1.0, y=0.2),
                 K(0.45, alpha=0.0, scaleX=0.7, scaleY=0.65, y=0.35)],
    }
    for i, (x, y, s) in enumerate(((-0.45, 0.35, 1.0), (0.45, 0.4, 0.9), (0.0, 0.7, 1.1), (-0.2, 0.2, 0.8), (0.3, 0.15, 0.8))):
        n = f"smoke{i}"
        bones.append(bone(n, "efx_bmob_smoke", 128, 128, u * 0.9 * s, x=x * 0.5, y=y, order=3 if i < 3 else 2))
        t0 = 0.08 + i * 0.02
        tracks[n] = [K(0, alpha=0.0, x=0.0, y=0.0, scaleX=0.3, scaleY=0.3), K(t0, alpha=1.0, x=x * 0.5, y=0.05, scaleX=0.7, scaleY=0.7),
                     K(0.35, alpha=0.8, x=x * 1.1, y=0.25, scaleX=1.2, scaleY=1.2),
                     K(0.55, alpha=0.0, x=x * 1.3, y=0.45, scaleX=1.4, scaleY=1.4)]
    for i in range(6):
        a = math.radians(15 + i * 30)
        n = f"bit{i}"
        bones.append(bone(n, "efx_bmob_bit", 40, 40, u * 0.8, y=0.35, order=2))
        tracks[n] = [K(0, alpha=0.0, x=0.0, y=0.0, rotation=0.0, scaleX=1.0, scaleY=1.0),
                     K(0.06, alpha=0.0, x=0.45 * math.cos(a), y=0.35 * math.sin(a), rotation=40.0, scaleX=1.0, scaleY=1.0),
                     K(0.07, alpha=1.0, x=0.5 * math.cos(a), y=0.38 * math.sin(a), rotation=50.0, scaleX=1.0, scaleY=1.0),
                     K(0.25, alpha=1.0, x=1.0 * math.cos(a), y=0.6 * math.sin(a) + 0.1, rotation=260.0, scaleX=0.9, scaleY=0.9),
                     K(0.45, alpha=0.0, x=1.2 * math.cos(a), y=0.2 * math.sin(a) - 0.3, rotation=400.0, scaleX=0.6, scaleY=0.6)]
    write_rig("efx_bmob", bones, d, tracks)


def dead_efx():
    u = 1 / PPU
    smoke_puff("dead_efx_puff", 128, "#efe4cc", "#c2b393", "#ffffff", 5)
    smoke_puff("dead_efx_puff2", 128, "#d9cfbd", "#a89c86", "#f5efe2", 9)
    ink_splat("dead_efx_ink", 128, 21)
    ink_splat("dead_efx_ink2", 96, 33, P["verm_d"])
    smoke_ring("dead_efx_ring", 192, 72, "#e3d8c0", "#b3a488")
    d = 0.5
    bones = [bone("ring", "dead_efx_ring", 192, 72, u * 1.0, y=0.04, order=0),
             bone("ink", "dead_efx_ink", 128, 128, u * 0.8, x=0.32, y=0.28, rotation=15, order=8),
             bone("ink2", "dead_efx_ink2", 96, 96, u * 0.75, x=-0.38, y=0.52, rotation=-30, order=9),
             bone("ink3", "dead_efx_ink", 128, 128, u * 0.42, x=0.2, y=0.78, rotation=80, order=9)]
    tracks = {
        "ring": [K(0, alpha=0.0, scaleX=0.3, scaleY=0.3), K(0.03, alpha=1.0, scaleX=0.45, scaleY=0.45),
                 K(0.3, alpha=0.7, scaleX=1.2, scaleY=1.1), K(0.5, alpha=0.0, scaleX=1.5, scaleY=1.3)],
        "ink": [K(0, alpha=0.0, scaleX=0.2, scaleY=0.2), K(0.02, alpha=1.0, scaleX=0.5, scaleY=0.5),
                K(0.08, alpha=1.0, scaleX=1.05, scaleY=1.05), K(0.3, alpha=0.9, scaleX=1.1, scaleY=1.1),
                K(0.45, alpha=0.0, scaleX=1.15, scaleY=1.15)],
        "ink2": [K(0, alpha=0.0, scaleX=0.2, scaleY=0.2), K(0.05, alpha=0.0, scaleX=0.2, scaleY=0.2),
                 K(0.06, alpha=1.0, scaleX=0.5, scaleY=0.5), K(0.12, alpha=1.0, scaleX=1.0, scaleY=1.0),
                 K(0.42, alpha=0.0, scaleX=1.1, scaleY=1.1)],
        "ink3": [K(0, alpha=0.0, scaleX=0.2, scaleY=0.2), K(0.08, alpha=0.0, scaleX=0.2, scaleY=0.2),
                 K(0.09, alpha=1.0, scaleX=0.5, scaleY=0.5), K(0.15, alpha=1.0, scaleX=1.0, scaleY=1.0),
                 K(0.44, alpha=0.0, scaleX=1.05, scaleY=1.05)],
    }
    for i, (x, y, s, sp) in enumerate(((-0.25, 0.3, 1.0, "dead_efx_puff"), (0.28, 0.38, 0.9, "dead_efx_puff2"),
                                       (0.0, 0.62, 1.1, "dead_efx_puff"), (-0.1, 0.15, 0.8, "dead_efx_puff2"),
                                       (0.3, 0.1, 0.7, "dead_efx_puff"))):
        n = f"puff{i}"
        bones.append(bone(n, sp, 128, 128, u * 0.85 * s, x=x * 0.4, y=0.3, order=3 + (i % 2)))
        t0 = 0.03 + i * 0.025
        tracks[n] = [K(0, alpha=0.0, x=0.0, y=0.0, scaleX=0.3, scaleY=0.3), K(t0, alpha=1.0, x=x * 0.6, y=(y - 0.3) * 0.5, scaleX=0.7, scaleY=0.7),
                     K(0.3, alpha=0.9, x=x * 1.3, y=y - 0.3 + 0.15, scaleX=1.15, scaleY=1.15),
                     K(0.5, alpha=0.0, x=x * 1.5, y=y - 0.3 + 0.35, scaleX=1.35, scaleY=1.35)]
    write_rig("dead_efx", bones, d, tracks)


def efx_flash():
    u = 1 / PPU
    glow_sprite("efx_flash_glow", 160, "#ffffff", "#fff4d0")
    spark_star("efx_flash_star", 160, 4, 0.1, "#ffffff", "#fff0b0")
    d = 0.35
    bones = [bone("glow", "efx_flash_glow", 160, 160, u * 1.2, order=0),
             bone("star", "efx_flash_star", 160, 160, u * 1.1, order=1),
             bone("star2", "efx_flash_star", 160, 160, u * 0.7, rotation=45, order=2)]
    tracks = {
        "glow": fade(0.01, 0.07, 0.33, 0.3, 1.2, 1.5),
        "star": [K(0, alpha=0.0, scaleX=0.2, scaleY=0.2, rotation=0.0), K(0.01, alpha=1.0, scaleX=0.4, scaleY=0.4, rotation=0.0),
                 K(0.08, alpha=1.0, scaleX=1.2, scaleY=1.2, rotation=20.0), K(0.3, alpha=0.0, scaleX=0.3, scaleY=0.3, rotation=60.0)],
        "star2": [K(0, alpha=0.0, scaleX=0.2, scaleY=0.2, rotation=0.0), K(0.04, alpha=1.0, scaleX=0.3, scaleY=0.3, rotation=0.0),
                  K(0.12, alpha=1.0, scaleX=1.0, scaleY=1.0, rotation=-25.0), K(0.32, alpha=0.0, scaleX=0.2, scaleY=0.2, rotation=-70.0)],
    }
    write_rig("efx_flash", bones, d, tracks)


if __name__ == "__main__":
    hit_efx()
    efx_bmob()
    dead_efx()
    efx_flash()
