"""Heads-up display: health, items, companion count, joystick and touch buttons."""
import math

from ink import P, INK, OUT, Svg, save, circ, ell, poly, rrect, smooth, star

HEART = ("M32,57 C16,47 5,36 5,22 C5,12 12,6 20,6 C26,6 30,10 32,14 C34,10 38,6 44,6 "
         "C52,6 59,12 59,22 C59,36 48,47 32,57 Z")


def heart(name, fill, shade, light, shine=True):
    svg = Svg(name, 64, 64)
    svg.add('<g transform="translate(0,1)">')
    svg.shape(HEART, fill, shade, (5, 4), light=light, loff=(-3, -3))
    # facet lines make it read as a cut gem
    svg.line("M32,14 L32,30 M20,6 L24,22 L32,30 L40,22 L44,6 M5,22 L24,22 M59,22 L40,22 M32,30 L32,57",
             shade, 1.4, extra='opacity="0.55"')
    if shine:
        svg.ellipse(18, 18, 6, 4, "#ffffff", None, stroke=None)
        svg.circle(27, 13, 2, "#ffffff", None, stroke=None)
    svg.add("</g>")
    return save(svg)


def key_icon(name, size=64, glow=False):
    svg = Svg(name, size, size)
    k = size / 64

    def draw():
        svg.add(f'<g transform="scale({k}) translate(32,32) scale(1.3) rotate(-40) translate(-34,-36)">')
        # tassel
        svg.line("M14,32 Q6,40 8,50", P["verm"], 3.2)
        svg.line("M14,32 Q9,44 13,52", P["verm_d"], 2.4)
        svg.circle(14, 32, 3, P["verm"], None, sw=1.8)
        # bow: a ring with a square hole (old coin shape)
        svg.shape(circ(20, 32, 11) + " " + rrect(16.5, 28.5, 7, 7, 1), P["bronze"], P["bronze_d"], (3, 3),
                  light=P["bronze_l"], extra='fill-rule="evenodd"')
        svg.shape("M30,28.5 L56,28.5 L56,35.5 L30,35.5 Z", P["bronze"], P["bronze_d"], (0, 3), light=P["bronze_l"])
        svg.shape("M46,35 L46,44 L50,44 L50,40 L53,40 L53,35 Z", P["bronze"], P["bronze_d"], (2, 2))
        svg.shape("M36,35 L36,41 L40,41 L40,35 Z", P["bronze"], P["bronze_d"], (2, 2))
        svg.add("</g>")
    if glow:
        svg.glow(size / 2, size / 2, size * 0.36, P["gold_l"], 0.7)
    draw()
    return save(svg)


def knife_shape(svg, x, y, rot, scale=1.0):
    """One throwing knife pointing up, grip ring at the bottom, centred on (x, y)."""
    svg.add(f'<g transform="translate({x},{y}) rotate({rot}) scale({scale})">')
    svg.shape("M0,-26 L5,-10 L4,6 L-4,6 L-5,-10 Z", P["steel"], P["steel_d"], (3, 0), light=P["steel_l"])
    svg.line("M0,-20 L0,3", P["steel_d"], 1.2)
    svg.shape(rrect(-6, 5, 12, 3.5, 1.5), P["bronze"], P["bronze_d"], (0, 1), sw=2)
    svg.shape("M-2.5,8 L2.5,8 L2.5,18 L-2.5,18 Z", P["black"], P["black_d"], (1, 0), sw=2)
    svg.circle(0, 22, 4, "none", None, stroke=P["bronze"], sw=2.6)
    svg.line("M0,26 Q4,30 2,34", P["verm"], 2.4)
    svg.add("</g>")


def knives_icon(name, size=64):
    svg = Svg(name, size, size)
    k = size / 64
    svg.add(f'<g transform="scale({k}) translate(32,32) scale(1.2) translate(-32,-33)">')
    for rot in (-28, 28, 0):
        knife_shape(svg, 32 + math.sin(math.radians(rot)) * 6, 30, rot, 0.9)
    # leather band holding the bundle
    svg.shape(rrect(18, 34, 28, 10, 3), P["leather"], P["leather_d"], (0, 3))
    svg.line("M22,39 L42,39", P["gold"], 1.6)
    svg.add("</g>")
    return save(svg)


def bro_icon(name):
    svg = Svg(name, 64, 64)
    svg.circle(32, 32, 28, P["jade"], P["jade_d"], (4, 4), light=P["jade_l"])
    svg.circle(32, 32, 23, "none", None, stroke=P["gold_l"], sw=1.6)
    # a little companion bust: topknot, head, shoulders
    svg.shape("M14,56 Q16,40 32,39 Q48,40 50,56 Q32,62 14,56 Z", P["paper"], P["paper_d"], (3, 2), sw=2.4)
    svg.circle(32, 27, 10, P["skin"], P["skin_d"], (2, 2), sw=2.4)
    svg.shape("M22,26 Q22,15 32,15 Q42,15 42,26 Q36,21 32,22 Q26,21 22,26 Z", P["hair"], None, sw=2.2)
    svg.circle(33, 12, 4.2, P["hair"], None, sw=2.2)
    svg.ellipse(28.5, 28, 1.3, 1.8, INK, None, stroke=None)
    svg.ellipse(35.5, 28, 1.3, 1.8, INK, None, stroke=None)
    return save(svg)


def joystick():
    svg = Svg("joy_base", 256, 256)
    fill = svg.radial([(0, "#2b1d1a", 0.18), (0.75, "#2b1d1a", 0.38), (1, "#2b1d1a", 0.5)])
    svg.add(f'<circle cx="128" cy="128" r="120" fill="{fill}"/>')
    svg.add('<circle cx="128" cy="128" r="120" fill="none" stroke="#f3e6c8" stroke-width="5" opacity="0.75"/>')
    svg.add('<circle cx="128" cy="128" r="104" fill="none" stroke="#f3e6c8" stroke-width="2" opacity="0.4" '
            'stroke-dasharray="4 10"/>')
    for a in (0, 90, 180, 270):
        svg.add(f'<g transform="rotate({a} 128 128)"><path d="M112,34 L128,18 L144,34" fill="none" '
                f'stroke="#f3e6c8" stroke-width="7" stroke-linecap="round" stroke-linejoin="round" opacity="0.8"/></g>')
    save(svg)
    k = Svg("joy_knob", 120, 120)
    k.glow(60, 64, 50, "#000000", 0.35, 5)
    k.circle(60, 60, 48, P["jade"], P["jade_d"], (6, 6), light=P["jade_l"], sw=4)
    k.circle(60, 60, 34, "none", None, stroke=P["jade_d"], sw=3)
    k.add(f'<path d="{star(60, 60, 14, 6, 4, 45)}" fill="{P["paper"]}" opacity="0.85"/>')
    k.ellipse(42, 38, 12, 7, "#ffffff", None, stroke=None)
    k.add(k.body.pop().replace("<path", '<path opacity="0.45"'))
    save(k)


def round_button(name, size, fill, shade, light, icon):
    svg = Svg(name, size, size)
    c = size / 2
    r = size / 2 - 6
    svg.glow(c, c + 4, r, "#000000", 0.35, 4)
    svg.circle(c, c, r, P["gold"], P["gold_d"], (3, 4), light=P["gold_l"], sw=4)
    svg.circle(c, c, r - 8, fill, shade, (6, 7), light=light, sw=3)
    svg.add(f'<g transform="translate({c},{c}) scale({size / 160})">')
    icon(svg)
    svg.add("</g>")
    return save(svg)


def blade_icon(svg):
    # two crossed swords, white, on the red face
    for rot in (-45, 45):
        svg.add(f'<g transform="rotate({rot})">')
        svg.shape("M0,-48 L7,-34 L6,18 L-6,18 L-7,-34 Z", "#ffffff", P["steel_d"], (3, 0))
        svg.shape(rrect(-16, 16, 32, 7, 3), P["gold"], P["gold_d"], (0, 2), sw=2.6)
        svg.shape("M-4,23 L4,23 L4,40 L-4,40 Z", P["black"], None, sw=2.6)
        svg.circle(0, 44, 5, P["gold"], None, sw=2.4)
        svg.add("</g>")


def gear_icon(svg):
    teeth = 8
    pts = []
    for i in range(teeth * 4):
        a = 2 * math.pi * i / (teeth * 4)
        r = 40 if (i % 4) in (1, 2) else 30
        pts.append((r * math.sin(a), -r * math.cos(a)))
    d = poly(pts) + " " + circ(0, 0, 13)
    svg.shape(d, P["paper"], P["paper_d"], (3, 4), extra='fill-rule="evenodd"')
    svg.add(f'<path d="{d}" fill="{P["paper"]}" fill-rule="evenodd" opacity="0"/>')


def main():
    heart("ui_hp", P["verm"], P["verm_d"], P["verm_l"])
    heart("ui_hp2", "#8a8078", "#5f5752", "#a9a099", shine=False)
    # Large enough for the offer panel, which shows them at their own size; the display scales them down.
    key_icon("sp_key", 120)
    knives_icon("sp_shoot", 120)
    bro_icon("ui_bro")
    joystick()
    round_button("btn_attack", 180, P["verm"], P["verm_d"], P["verm_l"], blade_icon)
    round_button("btn_menu", 112, P["indigo"], P["indigo_d"], P["indigo_l"], gear_icon)


if __name__ == "__main__":
    main()
