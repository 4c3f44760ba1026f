"""Panels, dialogue box, buttons and switches. No text: the game draws its own labels."""
import math
import random

from ink import P, INK, OUT, Svg, save, circ, ell, poly, rrect, smooth, star, blob


def paper(svg, x, y, w, h, seed, tone=None, edge=None):
    """A sheet of warm paper with faint fibres and a darker rim."""
    rng = random.Random(seed)
    tone = tone or P["paper"]
    edge = edge or P["paper_d"]
    g = svg.radial([(0, "#fbf3dc", 1), (0.7, tone, 1), (1, edge, 1)], r=0.75)
    svg.add(f'<rect x="{x}" y="{y}" width="{w}" height="{h}" fill="{g}"/>')
    for _ in range(int(w * h / 2500)):
        fx, fy = x + rng.uniform(0, w), y + rng.uniform(0, h)
        ln = rng.uniform(6, 22)
        a = rng.uniform(0, math.pi)
        svg.add(f'<path d="M{fx:.1f},{fy:.1f} l{ln * math.cos(a):.1f},{ln * math.sin(a):.1f}" '
                f'stroke="{P["paper_dd"]}" stroke-width="0.8" opacity="0.25" fill="none"/>')
    for _ in range(int(w * h / 40000) + 1):
        fx, fy = x + rng.uniform(0.1, 0.9) * w, y + rng.uniform(0.1, 0.9) * h
        svg.add(f'<ellipse cx="{fx:.1f}" cy="{fy:.1f}" rx="{rng.uniform(30, 90):.1f}" ry="{rng.uniform(15, 40):.1f}" '
                f'fill="{P["paper_d"]}" opacity="0.12"/>')


def fret_corner(svg, x, y, sx, sy, color, s=1.0):
    """A key-fret corner ornament; (sx, sy) = ±1 turn it towards its corner."""
    k = 14 * s
    pts = [(0, 3), (0, 0), (3, 0), (3, 2), (1, 2), (1, 1)]
    d = "M" + " L".join(f"{x + sx * px * k:.1f},{y + sy * py * k:.1f}" for px, py in pts)
    svg.line(d, color, 3.2 * s, cap="square")


def scroll_panel(name, w, h, seed):
    svg = Svg(name, w, h)
    rod = 30 if h > 400 else 24
    m = 26
    sheet = (m, rod * 0.55, w - 2 * m, h - rod * 1.1)
    sx, sy, sw, sh = sheet
    svg.add(f'<rect x="{sx + 6}" y="{sy + 10}" width="{sw}" height="{sh}" fill="#000" opacity="0.25" rx="4"/>')
    paper(svg, sx, sy, sw, sh, seed)
    svg.add(f'<rect x="{sx}" y="{sy}" width="{sw}" height="{sh}" fill="none" stroke="{INK}" stroke-width="3.5"/>')
    # inner vermilion frame with fret corners
    ix, iy, iw, ih = sx + 22, sy + rod * 0.9, sw - 44, sh - rod * 1.8
    svg.add(f'<rect x="{ix}" y="{iy}" width="{iw}" height="{ih}" fill="none" stroke="{P["verm"]}" stroke-width="2.4"/>')
    svg.add(f'<rect x="{ix + 6}" y="{iy + 6}" width="{iw - 12}" height="{ih - 12}" fill="none" stroke="{P["verm"]}" '
            f'stroke-width="1" opacity="0.7"/>')
    for cx, cy, fx, fy in ((ix + 12, iy + 12, 1, 1), (ix + iw - 12, iy + 12, -1, 1), (ix + 12, iy + ih - 12, 1, -1),
                           (ix + iw - 12, iy + ih - 12, -1, -1)):
        fret_corner(svg, cx, cy, fx, fy, P["verm"])
    # wooden rollers, top and bottom, with gold caps
    for ry in (rod * 0.5, h - rod * 0.5):
        svg.shape(rrect(10, ry - rod / 2, w - 20, rod, rod / 2), P["wood"], P["wood_d"], (0, rod * 0.3),
                  light=P["wood_l"], loff=(0, -rod * 0.15), sw=3)
        for cx in (10, w - 10):
            svg.shape(rrect(cx - 10, ry - rod / 2 - 3, 20, rod + 6, 6), P["gold"], P["gold_d"], (0, 5),
                      light=P["gold_l"], sw=3)
    return save(svg)


def talk_box():
    w, h = 1100, 230
    svg = Svg("talk_box", w, h)
    svg.add(f'<path d="{rrect(8, 14, w - 12, h - 18, 18)}" fill="#000" opacity="0.3"/>')
    svg.shape(rrect(4, 6, w - 12, h - 14, 18), P["indigo_d"], "#141f38", (0, 6), sw=3.5)
    svg.add(f'<path d="{rrect(14, 16, w - 32, h - 34, 10)}" fill="#fff"/>')
    svg.add('<clipPath id="talk_box_cp"><path d="' + rrect(14, 16, w - 32, h - 34, 10) + '"/></clipPath>')
    svg.add('<g clip-path="url(#talk_box_cp)">')
    paper(svg, 14, 16, w - 32, h - 34, 5)
    svg.add("</g>")
    svg.add(f'<path d="{rrect(14, 16, w - 32, h - 34, 10)}" fill="none" stroke="{INK}" stroke-width="2.5"/>')
    svg.add(f'<path d="{rrect(24, 26, w - 52, h - 54, 6)}" fill="none" stroke="{P["gold_d"]}" stroke-width="1.6" opacity="0.8"/>')
    for cx, cy, fx, fy in ((34, 36, 1, 1), (w - 38, 36, -1, 1), (34, h - 42, 1, -1), (w - 38, h - 42, -1, -1)):
        fret_corner(svg, cx, cy, fx, fy, P["gold_d"], 0.8)
    # a small continue mark at the lower right
    svg.add(f'<path d="M{w - 70},{h - 58} L{w - 52},{h - 58} L{w - 61},{h - 46} Z" fill="{P["verm"]}" stroke="{INK}" stroke-width="2"/>')
    return save(svg)


def plaque_button(name, fill, shade, light):
    w, h = 300, 96
    svg = Svg(name, w, h)
    body = (f"M24,8 L{w - 24},8 Q{w - 8},8 {w - 6},24 L{w - 6},{h - 28} Q{w - 8},{h - 12} {w - 24},{h - 12} "
            f"L24,{h - 12} Q8,{h - 12} 6,{h - 28} L6,24 Q8,8 24,8 Z")
    svg.add(f'<path d="{body}" fill="#000" opacity="0.3" transform="translate(0,6)"/>')
    svg.shape(body, P["gold"], P["gold_d"], (0, 5), light=P["gold_l"], loff=(0, -2), sw=3.5)
    inner = rrect(16, 16, w - 32, h - 36, 12)
    svg.shape(inner, fill, shade, (0, 8), sw=2.5)
    g = svg.linear([(0, "#ffffff", 0.55), (1, "#ffffff", 0)])
    svg.add(f'<path d="{rrect(24, 20, w - 48, (h - 36) * 0.42, 9)}" fill="{g}"/>')
    # cloud scrolls at both ends
    for cx, f in ((34, 1), (w - 34, -1)):
        svg.add(f'<path d="M{cx},{h / 2 - 2} q{f * 8},-10 {f * 14},0 q{-f * 6},7 {-f * 10},2" fill="none" '
                f'stroke="{light}" stroke-width="3" stroke-linecap="round" opacity="0.9"/>')
    return save(svg)


def video_badge():
    svg = Svg("btn_video", 128, 88)
    svg.add(f'<path d="{rrect(8, 10, 116, 74, 18)}" fill="#000" opacity="0.3"/>')
    svg.shape(rrect(4, 4, 116, 74, 18), P["gold"], P["gold_d"], (0, 4), light=P["gold_l"], sw=3)
    svg.shape(rrect(12, 12, 100, 58, 12), P["jade"], P["jade_d"], (0, 6), sw=2.4)
    svg.circle(62, 41, 21, "#ffffff", P["paper_d"], (2, 3), sw=2.6)
    svg.shape("M55,29 L76,41 L55,53 Z", P["verm"], P["verm_d"], (2, 2), sw=2.2)
    svg.add(f'<path d="{star(104, 16, 9, 3, 4)}" fill="#ffffff"/>')
    return save(svg)


def close_button():
    svg = Svg("btn_close", 88, 88)
    svg.glow(44, 48, 36, "#000000", 0.35, 4)
    svg.circle(44, 44, 38, P["gold"], P["gold_d"], (2, 3), light=P["gold_l"], sw=3)
    svg.circle(44, 44, 30, P["verm"], P["verm_d"], (4, 5), light=P["verm_l"], sw=2.6)
    for a in (45, -45):
        svg.add(f'<g transform="rotate({a} 44 44)">')
        svg.shape(rrect(40, 24, 8, 40, 3), "#ffffff", P["paper_d"], (2, 0), sw=2.4)
        svg.add("</g>")
    return save(svg)


def switch(name, on):
    w, h = 168, 84
    svg = Svg(name, w, h)
    track = rrect(6, 10, w - 12, h - 20, (h - 20) / 2)
    svg.add(f'<path d="{track}" fill="#000" opacity="0.3" transform="translate(0,5)"/>')
    if on:
        svg.shape(track, P["jade"], P["jade_d"], (0, -6), sw=3.2)
    else:
        svg.shape(track, "#8c837a", "#5f5752", (0, -6), sw=3.2)
    kx = w - 6 - (h - 20) / 2 if on else 6 + (h - 20) / 2
    # the other end shows a small mark: a note when on, a muted note when off
    mx = 46 if on else w - 46
    col = "#ffffff" if on else "#d8d0c6"
    svg.add(f'<g transform="translate({mx - 12},{h / 2 - 16})">'
            f'<path d="M8,26 L8,6 L22,2 L22,22" fill="none" stroke="{col}" stroke-width="3.5" stroke-linejoin="round"/>'
            f'<ellipse cx="5" cy="26" rx="5" ry="4" fill="{col}"/><ellipse cx="19" cy="22" rx="5" ry="4" fill="{col}"/></g>')
    if not on:
        svg.add(f'<path d="M{mx - 16},{h / 2 + 14} L{mx + 16},{h / 2 - 16}" stroke="{P["verm"]}" stroke-width="4" stroke-linecap="round"/>')
    svg.circle(kx, h / 2, (h - 20) / 2 + 4, P["paper"], P["paper_d"], (3, 4), light="#ffffff", sw=3.2)
    svg.circle(kx, h / 2, 10, P["gold"] if on else "#a59c92", None, sw=2)
    return save(svg)


def item_halo():
    """The backing a prize or portrait stands on in a panel: soft gold rays behind a jade disc in a gold ring."""
    W = 240
    c = W / 2
    svg = Svg("item_halo", W, W)
    svg.glow(c, c, 92, P["gold_l"], 0.55, 14)
    rays = []
    for i in range(16):
        a0 = math.radians(i * 22.5 - 4.5)
        a1 = math.radians(i * 22.5 + 4.5)
        r_out = 116 if i % 2 == 0 else 98
        rays.append(f"M{c},{c} L{c + r_out * math.cos(a0):.1f},{c + r_out * math.sin(a0):.1f} "
                    f"L{c + r_out * math.cos(a1):.1f},{c + r_out * math.sin(a1):.1f} Z")
    g = svg.radial([(0, P["gold_l"], 0.95), (0.6, P["gold"], 0.55), (1, P["gold"], 0)])
    svg.add(f'<path d="{" ".join(rays)}" fill="{g}"/>')
    svg.circle(c, c + 4, 72, "#000", None, stroke=None)
    svg.add(svg.body.pop().replace("<path", '<path opacity="0.25"'))
    svg.circle(c, c, 72, P["gold"], P["gold_d"], (0, 4), light=P["gold_l"], sw=3.2)
    disc = svg.radial([(0, P["jade_l"], 1), (0.75, P["jade"], 1), (1, P["jade_d"], 1)], cy=0.4)
    svg.add(f'<path d="{circ(c, c, 62)}" fill="{disc}" stroke="{INK}" stroke-width="2.4"/>')
    svg.add(f'<path d="{circ(c, c, 54)}" fill="none" stroke="{P["gold_l"]}" stroke-width="1.6" opacity="0.8"/>')
    svg.add(f'<ellipse cx="{c - 18}" cy="{c - 26}" rx="22" ry="12" fill="#ffffff" opacity="0.22"/>')
    for x, y, r in ((c + 78, c - 70, 11), (c - 84, c + 60, 8), (c + 64, c + 80, 6)):
        svg.add(f'<path d="{star(x, y, r, r / 4, 4)}" fill="#fff6c8"/>')
    return save(svg)


def main():
    item_halo()
    scroll_panel("panel", 800, 520, 1)
    scroll_panel("panel_small", 560, 300, 2)
    talk_box()
    plaque_button("btn_red", P["verm"], P["verm_d"], P["verm_l"])
    plaque_button("btn_green", P["jade"], P["jade_d"], P["jade_l"])
    plaque_button("btn_gold", P["ochre"], P["ochre_d"], P["gold_l"])
    video_badge()
    close_button()
    switch("btn_on", True)
    switch("btn_off", False)


if __name__ == "__main__":
    main()
