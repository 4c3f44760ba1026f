"""The stage world: floor and wall tiles, the gate, props, projectiles and pickups."""
import math
import random

from ink import P, INK, OUT, Svg, save, circ, ell, poly, rrect, smooth, star, blob
import hud


def wrap_tile(svg, size_x, size_y, draw, wrap_y=True):
    """Draws the content once in a group and repeats it around so the tile meets itself seamlessly."""
    gid = svg.uid("tile")
    inner = Svg(svg.name + "_w", svg.w, svg.h)
    inner._n = svg._n
    draw(inner)
    svg._n = inner._n + 1
    svg.defs.extend(inner.defs)
    svg.defs_add(f'<g id="{gid}">{"".join(inner.body)}</g>')
    for dx in (-size_x, 0, size_x):
        for dy in ((-size_y, 0, size_y) if wrap_y else (0,)):
            svg.add(f'<use href="#{gid}" x="{dx}" y="{dy}"/>')


def floor_stone():
    svg = Svg("tile_floor0", 128, 128)
    svg.add(f'<rect width="128" height="128" fill="{P["stone_d"]}"/>')
    rng = random.Random(4)

    def draw(s):
        rows = [(0, 0, [0, 52, 96]), (42, 22, [22, 70, 110]), (86, 0, [0, 40, 84])]
        for y0, _, xs in rows:
            h = 42
            cuts = xs + [xs[0] + 128]
            for a, b in zip(cuts, cuts[1:]):
                tone = rng.choice([P["stone"], "#b3ada3", "#a39d93", "#aea79c"])
                d = rrect(a + 2, y0 + 2, b - a - 4, h - 4, 5)
                s.shape(d, tone, P["stone_d"], (3, 3), light=P["stone_l"], loff=(-2, -2), sw=2.2)
                if rng.random() < 0.5:
                    x = rng.uniform(a + 8, b - 12)
                    s.line(f"M{x:.1f},{y0 + 10:.1f} l{rng.uniform(4, 8):.1f},{rng.uniform(6, 10):.1f} "
                           f"l{rng.uniform(-2, 4):.1f},{rng.uniform(5, 9):.1f}", P["stone_d"], 1.4)
                if rng.random() < 0.35:
                    s.ellipse(rng.uniform(a + 8, b - 8), y0 + h - 6, rng.uniform(4, 7), 2.5, P["grass_d"], None,
                              stroke=None)
    wrap_tile(svg, 128, 128, draw)
    return save(svg)


def floor_wood():
    svg = Svg("tile_floor1", 128, 128)
    svg.add(f'<rect width="128" height="128" fill="{P["wood_d"]}"/>')
    rng = random.Random(8)

    def draw(s):
        for i in range(4):
            y0 = i * 32
            seam = (i * 53) % 128
            for a, b in ((seam - 128, seam), (seam, seam + 128)):
                tone = ["#a8703f", "#9c6539", "#b07a46", "#a06a3c"][i]
                s.shape(rrect(a + 1.5, y0 + 1.5, b - a - 3, 29, 3), tone, P["wood_d"], (0, 3), light=P["wood_l"],
                        loff=(0, -2), sw=2.2)
                for g in range(3):
                    gy = y0 + 8 + g * 7 + rng.uniform(-1, 1)
                    x1 = rng.uniform(a + 8, a + 50)
                    s.line(f"M{x1:.1f},{gy:.1f} q18,{rng.uniform(-3, 3):.1f} 40,0", P["wood_d"], 1.1,
                           extra='opacity="0.6"')
                for nx in (a + 7, b - 7):
                    s.circle(nx, y0 + 16, 1.8, P["black"], None, stroke=None)
            if i == 1:
                kx = (seam + 70) % 128
                s.ellipse(kx, y0 + 16, 6, 3.5, P["wood_d"], None, stroke=None)
                s.ellipse(kx, y0 + 16, 3, 1.5, "#5a3519", None, stroke=None)
    wrap_tile(svg, 128, 128, draw)
    return save(svg)


def floor_grass():
    svg = Svg("tile_floor2", 128, 128)
    svg.add(f'<rect width="128" height="128" fill="{P["grass"]}"/>')
    rng = random.Random(12)

    def draw(s):
        for _ in range(5):
            x, y = rng.uniform(0, 128), rng.uniform(0, 128)
            s.fill(blob(x, y, rng.uniform(14, 24), 8, 0.3, rng), P["earth"], 0.55)
        for _ in range(9):
            x, y = rng.uniform(0, 128), rng.uniform(0, 128)
            s.fill(blob(x, y, rng.uniform(8, 16), 7, 0.3, rng), P["grass_l"], 0.35)
        for _ in range(16):
            x, y = rng.uniform(0, 128), rng.uniform(0, 128)
            c = rng.choice([P["grass_d"], "#4e7336"])
            s.line(f"M{x - 4:.1f},{y:.1f} l2,-7 M{x:.1f},{y:.1f} l0,-9 M{x + 4:.1f},{y:.1f} l-2,-7", c, 1.8)
        for _ in range(5):
            x, y = rng.uniform(0, 128), rng.uniform(0, 128)
            s.ellipse(x, y, rng.uniform(2.5, 4), rng.uniform(1.8, 2.6), P["stone_l"], P["stone_d"], (1, 1), sw=1.2)
        for _ in range(3):
            x, y = rng.uniform(0, 128), rng.uniform(0, 128)
            for k in range(5):
                a = k * 2 * math.pi / 5
                s.circle(x + 2.6 * math.cos(a), y + 2.6 * math.sin(a), 1.8, "#f6efd8", None, stroke=None)
            s.circle(x, y, 1.4, P["gold"], None, stroke=None)
    wrap_tile(svg, 128, 128, draw)
    return save(svg)


def wall_top():
    # dark glazed roof tiles capping the wall, seen from above at a slant
    svg = Svg("tile_wall_top", 128, 128)
    svg.add(f'<rect width="128" height="128" fill="#3c4250"/>')

    def draw(s):
        for row in range(4):
            y = row * 32
            off = 16 if row % 2 else 0
            for i in range(5):
                x = i * 32 + off - 16
                s.shape(f"M{x + 2},{y + 30} L{x + 2},{y + 6} Q{x + 16},{y - 2} {x + 30},{y + 6} L{x + 30},{y + 30} Z",
                        "#566072", "#3c4250", (5, 0), light="#7c879b", loff=(-3, 0), sw=2.2)
                s.line(f"M{x + 16},{y + 4} L{x + 16},{y + 28}", "#3c4250", 1.2, extra='opacity="0.7"')
    wrap_tile(svg, 128, 128, draw)
    return save(svg)


def wall_front():
    # white plaster wall face under a tile eave, grey brick plinth at the foot
    svg = Svg("tile_wall_front", 128, 128)
    svg.add(f'<rect width="128" height="128" fill="#ebe2cf"/>')

    def draw(s):
        # plaster with soft stains
        g = s.linear([(0, "#f3ecdc", 1), (1, "#ddd2bb", 1)])
        s.add(f'<rect x="0" y="0" width="128" height="98" fill="{g}"/>')
        s.fill("M10,40 q20,-8 40,2 q-10,12 -30,8 z", "#d6c9ad", 0.5)
        s.fill("M80,60 q18,-6 34,4 q-14,10 -30,4 z", "#d6c9ad", 0.5)
        # eave shadow and tile lip
        s.add('<rect x="0" y="0" width="128" height="16" fill="#2b1d1a" opacity="0.25"/>')
        for i in range(8):
            x = i * 16
            s.shape(f"M{x + 1},0 L{x + 15},0 L{x + 15},8 Q{x + 8},13 {x + 1},8 Z", "#566072", "#3c4250", (0, 2), sw=1.8)
        # brick plinth
        s.add(f'<rect x="0" y="96" width="128" height="32" fill="{P["stone_d"]}"/>')
        for r in range(2):
            y = 97 + r * 15.5
            off = 16 if r else 0
            for i in range(5):
                x = i * 32 + off - 16
                s.shape(rrect(x + 1.5, y + 1, 29, 13, 2), "#9a948b", P["stone_d"], (0, 2), light=P["stone_l"],
                        loff=(0, -1.5), sw=1.8)
        s.line("M0,96 L128,96", INK, 2.4)
    wrap_tile(svg, 128, 0, draw, wrap_y=False)
    return save(svg)


def door():
    svg = Svg("door", 192, 208)
    # stone frame, then two lacquered leaves with rows of gold studs and ring knockers
    svg.shape(rrect(4, 18, 184, 190, 4), P["stone"], P["stone_d"], (5, 4), light=P["stone_l"])
    svg.shape("M0,26 L96,2 L192,26 L186,34 L96,14 L6,34 Z", "#566072", "#3c4250", (0, 3), sw=2.6)
    for x0, x1 in ((16, 95), (97, 176)):
        svg.shape(rrect(x0, 34, x1 - x0, 172, 2), P["verm"], P["verm_d"], (6, 3), light=P["verm_l"])
        svg.line(f"M{x0 + 6},{40} L{x0 + 6},{200}", P["verm_d"], 1.6)
        for r in range(5):
            for c in range(4):
                cx = x0 + 13 + c * (x1 - x0 - 26) / 3
                cy = 52 + r * 32
                svg.circle(cx, cy, 4.2, P["gold"], P["gold_d"], (1.5, 1.5), sw=1.6)
    for cx in (84, 108):
        svg.circle(cx, 124, 9, P["bronze"], P["bronze_d"], (2, 2), light=P["bronze_l"], sw=2.4)
        svg.circle(cx, 124, 4, P["bronze_d"], None, sw=1.6)
        svg.circle(cx, 138, 8, "none", None, stroke=INK, sw=5.5)
        svg.circle(cx, 138, 8, "none", None, stroke=P["bronze"], sw=3)
    svg.line("M96,34 L96,206", INK, 3)
    svg.shape(rrect(10, 196, 172, 12, 2), P["stone_d"], None, sw=2.4)
    return save(svg)


def lock():
    svg = Svg("img_lock", 96, 96)
    svg.glow(48, 52, 40, "#000000", 0.25, 5)
    svg.line("M30,44 L30,28 Q30,10 48,10 Q66,10 66,28 L66,44", INK, 12)
    svg.line("M30,44 L30,28 Q30,10 48,10 Q66,10 66,28 L66,44", P["steel"], 6)
    svg.shape(rrect(14, 40, 68, 48, 10), P["bronze"], P["bronze_d"], (6, 5), light=P["bronze_l"])
    svg.shape(rrect(20, 46, 56, 36, 7), "none", None, stroke=P["bronze_d"], sw=2)
    svg.circle(48, 60, 6, INK, None, stroke=None)
    svg.shape("M45,62 L51,62 L53,76 L43,76 Z", INK, None, stroke=None)
    svg.shape(star(26, 54, 4, 1.6, 4), P["gold_l"], None, stroke=None)
    return save(svg)


def bars():
    b = Svg("bar_bg", 320, 40)
    b.glow(160, 22, 60, "#000000", 0.0)
    b.shape(rrect(3, 3, 314, 34, 17), "#3a2a26", INK, (0, 3), sw=3)
    b.shape(rrect(9, 9, 302, 22, 11), "#1f1513", None, stroke=P["gold_d"], sw=2)
    save(b)
    f = Svg("bar_fill", 300, 20)
    g = f.linear([(0, P["jade_l"], 1), (0.5, P["jade"], 1), (1, P["jade_d"], 1)])
    f.add(f'<path d="{rrect(0, 0, 300, 20, 10)}" fill="{g}"/>')
    f.add(f'<path d="{rrect(6, 3, 288, 5, 2.5)}" fill="#ffffff" opacity="0.45"/>')
    save(f)


def tree():
    svg = Svg("prop_tree", 256, 320)
    rng = random.Random(31)
    svg.ellipse(128, 300, 70, 14, "#000000", None, stroke=None)
    svg.add(svg.body.pop().replace("<path", '<path opacity="0.2"'))
    svg.shape("M114,300 Q118,240 108,200 Q98,170 80,150 L92,146 Q112,166 122,188 Q128,160 146,138 L156,146 "
              "Q138,172 138,210 Q136,250 144,300 Z", P["wood"], P["wood_d"], (6, 0), light=P["wood_l"])
    svg.line("M124,290 Q126,250 120,220", P["wood_d"], 1.6)
    # canopy: three jade cloud-masses, pine-like with swirls
    for cx, cy, r, seed in ((70, 150, 58, 1), (186, 140, 60, 2), (128, 92, 78, 3)):
        rr = random.Random(seed)
        lobes = [(cx, cy, r * 0.62)]
        for i in range(7):
            a = 2 * math.pi * i / 7 + rr.uniform(-0.2, 0.2)
            lr = r * rr.uniform(0.34, 0.44)
            lobes.append((cx + (r - lr) * math.cos(a), cy + (r - lr) * 0.8 * math.sin(a), lr))
        import effects
        effects.cloud(svg, lobes, P["jade"], P["jade_d"], P["jade_l"], 8, sw=3.5)
        svg.line(f"M{cx - r * 0.4},{cy + r * 0.1} q{r * 0.2},{-r * 0.3} {r * 0.5},{-r * 0.1}", P["jade_d"], 2.6)
    return save(svg)


def rock():
    svg = Svg("prop_rock", 160, 128)
    svg.ellipse(80, 114, 66, 10, "#000000", None, stroke=None)
    svg.add(svg.body.pop().replace("<path", '<path opacity="0.22"'))
    d = "M16,110 Q6,80 26,60 Q30,30 60,24 Q84,8 108,26 Q140,34 144,66 Q156,92 142,112 Q80,122 16,110 Z"
    svg.shape(d, P["stone"], P["stone_d"], (10, 8), light=P["stone_l"], loff=(-5, -5), sw=3.5)
    svg.line("M60,30 Q70,54 58,78 M104,34 Q96,60 112,88 M30,70 Q46,80 42,100", P["stone_d"], 2.2)
    svg.shape(ell(46, 106, 16, 5), P["grass"], P["grass_d"], (0, 2), sw=2)
    svg.shape(ell(120, 108, 12, 4), P["grass"], P["grass_d"], (0, 2), sw=2)
    return save(svg)


def lantern():
    svg = Svg("prop_lantern", 112, 256)
    svg.ellipse(56, 246, 30, 7, "#000000", None, stroke=None)
    svg.add(svg.body.pop().replace("<path", '<path opacity="0.22"'))
    svg.shape(rrect(50, 40, 10, 206, 3), P["wood_d"], "#4e2e18", (3, 0), sw=2.6)
    svg.shape(rrect(34, 236, 42, 12, 3), P["stone"], P["stone_d"], (0, 3), sw=2.4)
    svg.shape("M22,34 L92,34 L92,42 L22,42 Z", P["wood_d"], "#4e2e18", (0, 2), sw=2.4)
    svg.line("M30,42 L30,58", INK, 2)
    svg.glow(30, 96, 40, "#ffb04a", 0.55)
    svg.shape(rrect(20, 54, 20, 6, 2), P["gold"], P["gold_d"], (0, 2), sw=2)
    svg.shape("M30,58 Q4,60 4,92 Q4,124 30,128 Q56,124 56,92 Q56,60 30,58 Z", P["verm"], P["verm_d"], (6, 3),
              light="#ffb08a")
    for x in (16, 30, 44):
        svg.line(f"M{x},{60 + abs(30 - x) * 0.2} Q{x + (x - 30) * 0.5},92 {x},{126 - abs(30 - x) * 0.2}", P["verm_d"], 1.4)
    svg.shape(rrect(20, 126, 20, 6, 2), P["gold"], P["gold_d"], (0, 2), sw=2)
    svg.line("M30,132 L30,150", P["gold_d"], 3)
    svg.line("M26,140 L26,156 M30,140 L30,160 M34,140 L34,156", P["verm"], 2)
    return save(svg)


def crate():
    svg = Svg("prop_crate", 128, 136)
    svg.ellipse(64, 126, 58, 8, "#000000", None, stroke=None)
    svg.add(svg.body.pop().replace("<path", '<path opacity="0.22"'))
    # top face (seen at a slant) and front face
    svg.shape("M10,34 L118,34 L118,126 L10,126 Z", P["wood"], P["wood_d"], (6, 0), light=P["wood_l"])
    svg.shape("M10,6 L118,6 L118,34 L10,34 Z", P["wood_l"], P["wood"], (0, 3))
    for y in (58, 82, 106):
        svg.line(f"M14,{y} L114,{y}", P["wood_d"], 1.6)
    svg.shape("M10,34 L28,34 L118,112 L118,126 L100,126 L10,48 Z", P["wood_l"], P["wood_d"], (2, 2), sw=2.4)
    svg.shape(rrect(10, 34, 12, 92, 1), P["wood_d"], None, sw=2.4)
    svg.shape(rrect(106, 34, 12, 92, 1), P["wood_d"], None, sw=2.4)
    for x, y in ((16, 40), (112, 40), (16, 120), (112, 120)):
        svg.circle(x, y, 2.4, P["steel_d"], None, sw=1.2)
    svg.shape(rrect(44, 10, 40, 18, 3), P["paper"], P["paper_d"], (2, 2), sw=2)
    svg.line("M54,15 L74,15 M54,20 L70,20 M54,24 L72,24", P["verm_d"], 1.6)
    return save(svg)


def barrel():
    svg = Svg("prop_barrel", 112, 140)
    svg.ellipse(56, 130, 48, 8, "#000000", None, stroke=None)
    svg.add(svg.body.pop().replace("<path", '<path opacity="0.22"'))
    # a wine jar: glazed brown body, red cloth lid, a paper label
    svg.shape("M30,30 Q6,44 8,82 Q10,120 30,130 L82,130 Q102,120 104,82 Q106,44 82,30 Z", P["brown"], P["brown_d"],
              (10, 4), light=P["brown_l"], loff=(-6, -4))
    svg.shape(rrect(30, 22, 52, 12, 4), P["brown_d"], None, sw=2.6)
    svg.shape("M26,24 Q56,2 86,24 Q90,30 80,30 L32,30 Q22,30 26,24 Z", P["verm"], P["verm_d"], (3, 3), sw=2.6)
    svg.line("M30,28 Q56,36 82,28", P["wood_d"], 3)
    svg.shape(poly([(56, 56), (80, 80), (56, 104), (32, 80)]), P["verm"], P["verm_d"], (2, 2), sw=2.4)
    # a bold brush mark on the label
    svg.line("M48,72 L64,72 M56,66 L56,92 M47,84 Q56,80 65,86", P["black"], 3)
    return save(svg)


def pillar():
    svg = Svg("prop_pillar", 96, 320)
    svg.ellipse(48, 306, 44, 9, "#000000", None, stroke=None)
    svg.add(svg.body.pop().replace("<path", '<path opacity="0.22"'))
    svg.shape(rrect(24, 24, 48, 270, 4), P["verm"], P["verm_d"], (10, 0), light=P["verm_l"], loff=(-5, 0))
    svg.shape(rrect(14, 8, 68, 22, 4), P["gold"], P["gold_d"], (0, 4), light=P["gold_l"], sw=2.8)
    svg.line("M20,20 Q48,28 76,20", P["gold_d"], 1.8)
    svg.shape("M14,286 L82,286 L90,310 L6,310 Z", P["stone"], P["stone_d"], (4, 3), light=P["stone_l"])
    svg.shape(rrect(18, 276, 60, 12, 3), P["stone_l"], P["stone_d"], (0, 3), sw=2.4)
    for y in (60, 250):
        svg.line(f"M26,{y} L70,{y}", P["gold"], 3)
    return save(svg)


def shadow():
    svg = Svg("shadow", 128, 64)
    g = svg.radial([(0, "#000000", 0.45), (0.6, "#000000", 0.3), (1, "#000000", 0)])
    svg.add(f'<ellipse cx="64" cy="32" rx="62" ry="30" fill="{g}"/>')
    return save(svg)


def knife(name, w, h, glow=False):
    svg = Svg(name, w, h)
    k = h / 96
    if glow:
        glow = svg.radial([(0, "#ffffff", 0.9), (0.35, P["gold_l"], 0.75), (1, P["gold"], 0)])
        svg.add(f'<ellipse cx="{w / 2}" cy="{h / 2}" rx="{w / 2}" ry="{h / 2}" fill="{glow}"/>')
    else:
        # a pale rim of light keeps the small blade readable over any floor
        svg.blur_path(ell(w / 2, h / 2 - 4, w * 0.3, h * 0.44), "#ffffff", 3.5, 0.6)
    svg.add(f'<g transform="translate({w / 2},{h / 2}) scale({k * 1.55}) translate(0,-2)">')
    hud.knife_shape(svg, 0, 0, 0, 1.0)
    svg.add("</g>")
    return save(svg)


def dart():
    svg = Svg("bullet_b1", 32, 96)
    svg.add('<g transform="translate(16,0)">')
    svg.shape("M0,2 L6,22 L3,26 L3,64 L-3,64 L-3,26 L-6,22 Z", P["steel_d"], "#5f6a74", (2, 0), light=P["steel"])
    svg.shape("M-3,62 L3,62 L3,74 L-3,74 Z", P["black"], None, sw=2)
    svg.shape("M0,70 L10,92 L0,86 L-10,92 Z", P["green_dk"], P["green_dkd"], (2, 2), sw=2.2)
    svg.add("</g>")
    return save(svg)


def bomb(name, size, ground=False):
    svg = Svg(name, size, size)
    k = size / 96
    svg.add(f'<g transform="scale({k})">')
    cx, cy = 46, 56
    svg.shape(circ(cx, cy, 32), P["black"], P["black_d"], (6, 6), light="#6b6264", loff=(-4, -4))
    svg.ellipse(cx - 12, cy - 14, 7, 4.5, "#ffffff", None, stroke=None)
    svg.add(svg.body.pop().replace("<path", '<path opacity="0.5"'))
    if ground:
        svg.shape(f"M{cx - 31},{cy + 2} Q{cx},{cy + 12} {cx + 31},{cy + 2} L{cx + 30},{cy + 10} Q{cx},{cy + 20} {cx - 30},{cy + 10} Z",
                  P["verm"], P["verm_d"], (0, 2), sw=2.2)
    svg.shape(rrect(cx - 9, cy - 38, 18, 10, 2), P["steel_d"], None, sw=2.4)
    svg.line(f"M{cx + 2},{cy - 38} Q{cx + 8},{cy - 52} {cx + 22},{cy - 46}", INK, 5)
    svg.line(f"M{cx + 2},{cy - 38} Q{cx + 8},{cy - 52} {cx + 22},{cy - 46}", P["paper_dd"], 2.6)
    svg.glow(cx + 24, cy - 46, 14, "#ffb03a", 0.9)
    svg.add(f'<path d="{star(cx + 24, cy - 46, 11, 3.5, 6)}" fill="#fff3a0"/>')
    svg.add(f'<path d="{star(cx + 24, cy - 46, 6, 2, 6, 30)}" fill="#ffffff"/>')
    svg.add("</g>")
    return save(svg)


def pickup(name, icon):
    svg = Svg(name, 128, 128)
    svg.glow(64, 64, 52, P["gold_l"], 0.75)
    svg.add(f'<circle cx="64" cy="64" r="40" fill="none" stroke="{P["gold_l"]}" stroke-width="3" opacity="0.8"/>')
    svg.add(f'<path d="{star(22, 30, 8, 2, 4)}" fill="#ffffff"/>')
    svg.add(f'<path d="{star(104, 96, 6, 1.6, 4)}" fill="#ffffff"/>')
    svg.add('<g transform="translate(14,14) scale(1.5625)">')
    icon(svg)
    svg.add("</g>")
    return save(svg)


def key_body(svg):
    svg.add('<g transform="translate(32,32) scale(1.3) rotate(-40) translate(-34,-36)">')
    svg.line("M14,32 Q6,40 8,50", P["verm"], 3.2)
    svg.circle(14, 32, 3, P["verm"], None, sw=1.8)
    svg.shape(circ(20, 32, 11) + " " + rrect(16.5, 28.5, 7, 7, 1), P["bronze"], P["bronze_d"], (3, 3),
              light=P["bronze_l"], extra='fill-rule="evenodd"')
    svg.shape("M30,28.5 L56,28.5 L56,35.5 L30,35.5 Z", P["bronze"], P["bronze_d"], (0, 3), light=P["bronze_l"])
    svg.shape("M46,35 L46,44 L50,44 L50,40 L53,40 L53,35 Z", P["bronze"], P["bronze_d"], (2, 2))
    svg.shape("M36,35 L36,41 L40,41 L40,35 Z", P["bronze"], P["bronze_d"], (2, 2))
    svg.add("</g>")


def knives_body(svg):
    svg.add('<g transform="translate(32,32) scale(1.2) translate(-32,-33)">')
    for rot in (-28, 28, 0):
        hud.knife_shape(svg, 32 + math.sin(math.radians(rot)) * 6, 30, rot, 0.9)
    svg.shape(rrect(18, 34, 28, 10, 3), P["leather"], P["leather_d"], (0, 3))
    svg.line("M22,39 L42,39", P["gold"], 1.6)
    svg.add("</g>")


def portal():
    svg = Svg("cs_portal", 192, 224)
    svg.ellipse(96, 208, 84, 14, P["jade_l"], None, stroke=None)
    svg.add(svg.body.pop().replace("<path", '<path opacity="0.45"'))
    inner = svg.radial([(0, "#ffffff", 0.95), (0.5, P["jade_l"], 0.75), (1, P["jade"], 0.15)], cy=0.6)
    svg.add(f'<path d="M40,206 L40,96 Q40,40 96,40 Q152,40 152,96 L152,206 Z" fill="{inner}"/>')
    svg.line("M40,206 L40,96 Q40,40 96,40 Q152,40 152,96 L152,206", INK, 16)
    svg.line("M40,206 L40,96 Q40,40 96,40 Q152,40 152,96 L152,206", P["jade_d"], 10)
    svg.line("M40,206 L40,96 Q40,40 96,40 Q152,40 152,96 L152,206", P["jade_l"], 3)
    svg.shape(rrect(28, 22, 136, 18, 5), P["verm"], P["verm_d"], (0, 4), sw=3)
    svg.shape("M20,24 L96,4 L172,24 L166,30 L96,14 L26,30 Z", "#566072", "#3c4250", (0, 3), sw=2.6)
    # up-pointing chevrons: walk on
    for y, a in ((150, 0.95), (118, 0.7), (86, 0.45)):
        svg.add(f'<path d="M72,{y + 16} L96,{y} L120,{y + 16}" fill="none" stroke="#ffffff" stroke-width="9" '
                f'stroke-linecap="round" stroke-linejoin="round" opacity="{a}"/>')
    for x, y in ((58, 70), (136, 120), (64, 180)):
        svg.add(f'<path d="{star(x, y, 7, 1.8, 4)}" fill="#ffffff" opacity="0.9"/>')
    return save(svg)


def main():
    floor_stone()
    floor_wood()
    floor_grass()
    wall_top()
    wall_front()
    door()
    lock()
    bars()
    tree()
    rock()
    lantern()
    crate()
    barrel()
    pillar()
    shadow()
    knife("knife", 40, 120)
    knife("knife_item", 72, 144, glow=True)
    dart()
    bomb("bullet_b10", 96)
    bomb("sp_zha", 128, ground=True)
    pickup("item_key_pickup", key_body)
    pickup("item_shoot_pickup", knives_body)
    portal()


if __name__ == "__main__":
    main()
