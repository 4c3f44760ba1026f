"""Body parts for the game's people: legs, arms, robes, heads and hand-held things.

All parts of one figure are drawn on canvases of fixed pixel size (PPU px per world unit) so the
rig can place them exactly; a figure scale enlarges canvas and drawing together.
Figures face -x (left); the near side of a figure is drawn in front.
"""
import math

from ink import P, INK, OUT, Svg, circ, ell, poly, rrect, smooth, star


# Canvas layouts at scale 1: size (w, h) and the joint point (px) that sits on the bone.
LEG = dict(w=26, h=48, jx=13, jy=5)        # hip joint
ARM = dict(w=26, h=48, jx=13, jy=6)        # shoulder joint; hand centre 31 px below
BODY = dict(w=80, h=80, jx=40, jy=44)      # waist; neck 32 px above, shoulders 26 px above
HEAD = dict(w=88, h=92, jx=44, jy=86)      # neck
HAND_DY = 31


def canvas(name, lay, s, extra_w=0, extra_h=0):
    return Svg(name, round((lay["w"] + extra_w) * s), round((lay["h"] + extra_h) * s))


def scaled(svg, s, fn, dx=0.0, dy=0.0):
    svg.add(f'<g transform="translate({dx * s:.2f},{dy * s:.2f}) scale({s})">')
    fn()
    svg.add("</g>")


# --- legs ---------------------------------------------------------------------------------------

def leg(name, s, trouser, trouser_d, boot, boot_d, wrap=None, bare=False, greave=None):
    svg = canvas(name, LEG, s)

    def draw():
        # trouser: wide at the hip, gathered at the shin
        d = "M5,2 L21,2 L21,22 Q20,31 19,33 L7,33 Q5,28 5,20 Z"
        if bare:
            svg.shape(d, P["skin"], P["skin_d"], (3, 0))
        else:
            svg.shape(d, trouser, trouser_d, (4, 0))
        if wrap:
            svg.shape("M6,26 L20,26 L19,34 L7,34 Z", wrap, None)
            svg.line("M7,29 L19,31", INK, 1.4)
        if greave:
            svg.shape("M5,18 L21,18 L20,32 L6,32 Z", greave, P["steel_d"], (3, 0), light=P["steel_l"])
        # boot, toe forward (-x)
        svg.shape("M7,30 L20,30 L20.5,42 Q20.5,45 17.5,45 L4,45 Q1.5,45 1.8,42.2 Q2.5,38.5 7,37.5 Z",
                  boot, boot_d, (3, 2))
        svg.line("M7,38 L19,38", boot_d, 1.2)

    scaled(svg, s, draw)
    return svg


# --- arms ---------------------------------------------------------------------------------------

def arm(name, s, sleeve, sleeve_d, cuff=None, bare=False, bracer=None, wide=True):
    svg = canvas(name, ARM, s)

    def draw():
        if bare:
            svg.shape("M6,3 Q13,-1 20,3 L19,30 Q13,33 7,30 Z", P["skin"], P["skin_d"], (3, 0))
        elif wide:
            svg.shape("M5,3 Q13,-1 21,3 L24,29 Q13,35 2,29 Z", sleeve, sleeve_d, (4, 0))
        else:
            svg.shape("M6,3 Q13,-1 20,3 L20,30 Q13,33 6,30 Z", sleeve, sleeve_d, (4, 0))
        if cuff:
            if wide and not bare:
                svg.shape("M2.5,27 Q13,32 23.5,27 L24,31 Q13,36 2,31 Z", cuff, None)
            else:
                svg.shape("M6,25 Q13,28 20,25 L20,31 Q13,34 6,31 Z", cuff, None)
        if bracer:
            svg.shape("M6.5,20 L19.5,20 L19.5,31 Q13,33 6.5,31 Z", bracer, P["leather_d"], (3, 0))
            svg.line("M8,24 L18,24 M8,28 L18,28", INK, 1.2)
        # hand (a fist)
        svg.circle(13, 37, 6.3, P["skin"], P["skin_d"], (2, 2))
        svg.line("M8.5,36 Q13,38.5 17,35.5", P["skin_d"], 1.3)

    scaled(svg, s, draw)
    return svg


# --- bodies -------------------------------------------------------------------------------------

def robe_body(name, s, c, collar="#f4efe2", belt=None, belt_d=None, trim=None, skirt=True,
              long_skirt=False, wide=0, extras=None, pendant=None, under=None):
    """A cross-collared robe: torso, sash and flaring skirt. `wide` widens the build (px)."""
    svg = canvas(name, BODY, s)
    c_d = c + "_d"
    main, dark = P.get(c, c), P.get(c_d, c)
    belt = belt or P["black"]
    belt_d = belt_d or P["black_d"]
    w = wide

    def draw():
        if extras and "back" in extras:
            extras["back"](svg)
        if skirt:
            bot = 78 if long_skirt else 72
            d = (f"M{19 - w},40 L{61 + w},40 L{67 + w},{bot - 4} Q40,{bot + 3} {13 - w},{bot - 4} Z")
            svg.shape(d, main, dark, (6, 2))
            # front opening of the robe
            svg.line(f"M35,44 Q33,{bot - 10} 30,{bot - 1}", dark, 2.2)
            if trim:
                svg.line(f"M{14 - w},{bot - 5} Q40,{bot + 2} {66 + w},{bot - 5}", trim, 3.2)
        if under:
            under(svg)
        torso = f"M{19 - w},17 Q40,{7 - w * 0.3} {61 + w},17 L{59 + w},44 L{21 - w},44 Z"
        svg.shape(torso, main, dark, (6, 2), light=P.get(c + "_l"), loff=(-3, -2))
        # cross collar: left lapel over right
        svg.shape("M31,10 L40,11 L49,10 L51,14 L40,30 L29,14 Z", collar, P["cloth_wd"], (2, 2))
        svg.shape("M29,13 L33,11 L47,33 L43,36 Z", main, dark, (2, 1))
        if trim:
            svg.line("M30,12.5 L45,35", trim, 2.6)
        # sash
        svg.shape(f"M{20 - w},37 L{60 + w},37 L{60 + w},46 L{20 - w},46 Z", belt, belt_d, (0, 3))
        svg.shape("M44,44 Q47,52 44,60 L49,59 Q52,51 48,44 Z", belt, belt_d, (2, 0))
        if pendant:
            svg.line("M36,46 L36,53", INK, 1.4)
            svg.circle(36, 56, 3.6, P[pendant], P[pendant + "_d"], (1, 1), sw=2)
            svg.line("M36,60 L35,66 M37,60 L38,66", P["verm"], 1.6)
        if extras and "front" in extras:
            extras["front"](svg)

    scaled(svg, s, draw)
    return svg


# --- heads --------------------------------------------------------------------------------------

def face_base(svg, skin=None, skin_d=None, wide=0, ear=True):
    skin = skin or P["skin"]
    skin_d = skin_d or P["skin_d"]
    svg.shape("M38,66 L50,66 L49,88 L39,88 Z", skin_d, None, sw=2.5)
    if ear:
        svg.ellipse(63 + wide, 55, 5, 7, skin, skin_d, (2, 1), sw=2.5)
    svg.shape(ell(40 + wide * 0.3, 53, 25 + wide, 26), skin, skin_d, (5, 3))


def eyes(svg, kind="hero", x0=28, x1=45, y=54):
    c = P["hair_d"]
    if kind in ("hero", "girl", "youth"):
        for x, sc in ((x0, 0.86), (x1, 1.0)):
            svg.ellipse(x, y, 3.4 * sc, 5.0, c, None, stroke=None)
            svg.circle(x - 1.1 * sc, y - 1.8, 1.45, "#ffffff", None, stroke=None)
        if kind == "girl":
            svg.line(f"M{x0 - 4},{y - 4.5} L{x0 + 2.5},{y - 6}", INK, 1.6)
            svg.line(f"M{x1 - 4},{y - 6} L{x1 + 3.5},{y - 4.5} L{x1 + 5.5},{y - 2.5}", INK, 1.6)
            svg.line(f"M{x0 - 4},{y - 10.5} Q{x0},{y - 12} {x0 + 3},{y - 10.5}", INK, 1.5)
            svg.line(f"M{x1 - 3},{y - 11} Q{x1 + 1},{y - 12.5} {x1 + 5},{y - 10.5}", INK, 1.5)
        else:
            svg.line(f"M{x0 - 4.5},{y - 9} L{x0 + 3},{y - 11}", INK, 2.4)
            svg.line(f"M{x1 - 4},{y - 11} L{x1 + 5},{y - 9.5}", INK, 2.4)
    elif kind == "angry":
        for x in (x0, x1):
            svg.ellipse(x, y + 0.5, 3.0, 3.6, c, None, stroke=None)
            svg.circle(x - 1, y - 0.8, 1.0, "#ffffff", None, stroke=None)
        svg.line(f"M{x0 - 5},{y - 9} L{x0 + 4},{y - 5}", INK, 3.0)
        svg.line(f"M{x1 - 4},{y - 5} L{x1 + 6},{y - 9}", INK, 3.0)
    elif kind == "narrow":
        svg.line(f"M{x0 - 3.5},{y} Q{x0},{y - 2.5} {x0 + 3.5},{y}", c, 2.6)
        svg.line(f"M{x1 - 4},{y} Q{x1},{y - 2.5} {x1 + 4},{y}", c, 2.6)
        svg.line(f"M{x0 - 5},{y - 8} L{x0 + 4},{y - 5}", INK, 2.6)
        svg.line(f"M{x1 - 4},{y - 5} L{x1 + 6},{y - 8}", INK, 2.6)
    elif kind == "sharp":  # masked swordsman: bright slit eyes
        for x in (x0, x1):
            svg.shape(f"M{x - 4.5},{y - 1} L{x + 4.5},{y - 3} L{x + 3},{y + 1.5} L{x - 3.5},{y + 1.5} Z",
                      "#fff6d8", None, stroke=None)
            svg.circle(x - 0.5, y - 0.5, 1.7, INK, None, stroke=None)
        svg.line(f"M{x0 - 5},{y - 7} L{x0 + 4},{y - 4}", INK, 2.6)
        svg.line(f"M{x1 - 4},{y - 4} L{x1 + 6},{y - 7}", INK, 2.6)
    elif kind == "master":
        for x in (x0, x1):
            svg.shape(f"M{x - 4.5},{y} Q{x},{y - 4} {x + 4.5},{y - 1} Q{x},{y + 2.5} {x - 4.5},{y} Z",
                      "#fff8e4", None, stroke=None)
            svg.circle(x - 0.5, y - 0.7, 1.8, INK, None, stroke=None)
            svg.line(f"M{x - 5},{y} Q{x},{y - 4.5} {x + 5},{y - 1.5}", INK, 1.7)
        svg.line(f"M{x0 - 6},{y - 6} L{x0 + 4},{y - 8}", P["cloth_wd"], 2.8)
        svg.line(f"M{x1 - 3},{y - 8} L{x1 + 8},{y - 5}", P["cloth_wd"], 2.8)
    elif kind == "calm":
        svg.line(f"M{x0 - 3.5},{y} Q{x0},{y + 2.5} {x0 + 3.5},{y}", c, 2.4)
        svg.line(f"M{x1 - 4},{y} Q{x1},{y + 2.5} {x1 + 4},{y}", c, 2.4)
        svg.line(f"M{x0 - 4},{y - 8} Q{x0},{y - 9.5} {x0 + 4},{y - 8}", INK, 1.8)
        svg.line(f"M{x1 - 4},{y - 8} Q{x1},{y - 9.5} {x1 + 5},{y - 8}", INK, 1.8)


def blush(svg, x0=25, x1=48, y=63):
    svg.ellipse(x0, y, 4, 2.2, P["blush"], None, stroke=None)
    svg.ellipse(x1, y, 4, 2.2, P["blush"], None, stroke=None)


def mouth(svg, kind="small", x=33, y=68):
    if kind == "small":
        svg.line(f"M{x - 3},{y} Q{x},{y + 1.8} {x + 3},{y}", INK, 1.8)
    elif kind == "smile":
        svg.line(f"M{x - 4},{y - 1} Q{x},{y + 3} {x + 4},{y - 1}", INK, 1.8)
    elif kind == "lips":
        svg.ellipse(x, y, 2.6, 1.7, P["verm"], None, stroke=None)
    elif kind == "grim":
        svg.line(f"M{x - 4},{y + 1} L{x + 4},{y - 0.5}", INK, 2.2)
    elif kind == "snarl":
        svg.shape(f"M{x - 5},{y - 1} L{x + 5},{y - 2} Q{x + 3},{y + 4} {x - 3},{y + 3.5} Z", "#7a2a22", None, sw=1.8)
        svg.line(f"M{x - 4},{y - 0.5} L{x + 4},{y - 1.5}", "#ffffff", 1.5)


def head(name, s, draw):
    svg = canvas(name, HEAD, s)
    scaled(svg, s, lambda: draw(svg))
    return svg


# --- hand-held things ---------------------------------------------------------------------------
# Each is drawn pointing up (+y in the world, towards the canvas top) with a grip point.

def sword(name, s, blade=None, guard=None, grip=None, tassel=None, length=104):
    """A straight double-edged sword. Grip at 20 px from the bottom."""
    L = length
    svg = Svg(name, round(20 * s), round(L * s))
    blade = blade or P["steel"]
    guard = guard or P["gold"]
    grip = grip or P["indigo_d"]

    def draw():
        g = L - 34  # guard y
        svg.shape(f"M10,2 L14,11 L14,{g} L6,{g} L6,11 Z", blade, P["steel_d"], (3, 0), light=P["steel_l"])
        svg.line(f"M10,10 L10,{g - 3}", P["steel_d"], 1.3)
        svg.shape(rrect(1.5, g - 2, 17, 6.5, 3), guard, P[_dark(guard)], (0, 2))
        svg.shape(f"M7,{g + 4} L13,{g + 4} L13,{g + 22} L7,{g + 22} Z", grip, INK, (2, 0), sw=2.4)
        svg.line(f"M7,{g + 9} L13,{g + 7} M7,{g + 14} L13,{g + 12} M7,{g + 19} L13,{g + 17}", P["hair_l"], 1.2)
        svg.circle(10, g + 25.5, 4.2, guard, P[_dark(guard)], (1, 1), sw=2.4)
        if tassel:
            svg.line(f"M10,{g + 29} Q13,{g + 31} 12,{L - 1}", tassel, 2.6)

    scaled(svg, s, draw)
    return svg, (L - (L - 34 + 13)) / L  # pivot y fraction (grip centre)


def saber(name, s, blade=None, back=None, grip=None, ring=None):
    """A broad curved saber (dao). Grip near the bottom."""
    svg = Svg(name, round(34 * s), round(106 * s))
    blade = blade or P["steel"]
    grip = grip or P["wood_d"]
    ring = ring or P["gold"]

    def draw():
        d = "M9,72 L10,22 Q12,6 28,2 Q24,14 25,30 Q27,52 22,72 Z"
        svg.shape(d, blade, P["steel_d"], (-4, 0), light=P["steel_l"])
        svg.line("M13,68 L13.5,24 Q15,12 24,6", P["steel_d"], 1.4)
        svg.shape(rrect(4, 70, 24, 7, 3), ring, P[_dark(ring)], (0, 2))
        svg.shape("M12,77 L19,77 L19,96 L12,96 Z", grip, INK, (2, 0), sw=2.4)
        svg.circle(15.5, 99, 4.5, "none", None, stroke=ring, sw=3)
    scaled(svg, s, draw)
    return svg, (106 - 86) / 106


def club(name, s):
    svg = Svg(name, round(30 * s), round(92 * s))

    def draw():
        d = "M11,86 L9,40 Q6,18 11,6 Q15,1 21,4 Q27,14 24,40 L19,86 Z"
        svg.shape(d, P["wood"], P["wood_d"], (4, 0), light=P["wood_l"])
        for x, y in ((10, 20), (22, 16), (13, 32), (23, 30), (16, 10)):
            svg.shape(poly([(x - 2.5, y + 2), (x, y - 5), (x + 2.5, y + 2)]), P["steel"], P["steel_d"], (1, 0), sw=1.6)
        svg.line("M10,48 Q15,50 20,47 M10.5,56 Q15,58 19.5,55", P["wood_d"], 1.6)
        svg.shape("M10,66 L20,66 L19.5,80 L10.5,80 Z", P["leather"], P["leather_d"], (2, 0), sw=2.2)
    scaled(svg, s, draw)
    return svg, (92 - 73) / 92


def dagger(name, s, blade=None, grip=None):
    svg = Svg(name, round(16 * s), round(52 * s))
    blade = blade or P["steel"]
    grip = grip or P["green_dkd"]

    def draw():
        svg.shape("M8,2 L12,12 L11.5,30 L4.5,30 L4,12 Z", blade, P["steel_d"], (2, 0), light=P["steel_l"])
        svg.shape(rrect(1.5, 29, 13, 4.5, 2), P["bronze"], P["bronze_d"], (0, 1), sw=2.2)
        svg.shape("M5.5,33 L10.5,33 L10.5,45 L5.5,45 Z", grip, INK, (1, 0), sw=2.2)
        svg.circle(8, 47.5, 3, P["bronze"], None, sw=2.0)
    scaled(svg, s, draw)
    return svg, (52 - 39) / 52


def spear(name, s, length=150, shaft=None, tassel=None, head_len=26):
    svg = Svg(name, round(24 * s), round(length * s))
    shaft = shaft or P["wood"]
    tassel = tassel or P["verm"]
    L = length

    def draw():
        svg.shape(f"M10,{head_len + 6} L14,{head_len + 6} L14.5,{L - 3} L9.5,{L - 3} Z", shaft, P["wood_d"], (2, 0), sw=2.4)
        # red horsehair tassel below the head
        svg.shape(f"M12,{head_len + 2} Q2,{head_len + 10} 4,{head_len + 24} Q9,{head_len + 16} 12,{head_len + 22} "
                  f"Q15,{head_len + 16} 20,{head_len + 24} Q22,{head_len + 10} 12,{head_len + 2} Z",
                  tassel, P["verm_d"], (2, 2), sw=2.2)
        svg.shape(f"M12,2 L17,{head_len - 6} L14,{head_len + 4} L10,{head_len + 4} L7,{head_len - 6} Z",
                  P["steel"], P["steel_d"], (2, 0), light=P["steel_l"])
        svg.line(f"M12,6 L12,{head_len}", P["steel_d"], 1.2)
        svg.shape(rrect(8.5, head_len + 2, 7, 6, 2), P["bronze"], P["bronze_d"], (0, 1), sw=2)
        svg.shape(rrect(9, L - 8, 6, 7, 2), P["bronze"], P["bronze_d"], (0, 1), sw=2)
    scaled(svg, s, draw)
    return svg, 0.27


def halberd(name, s, length=190):
    svg = Svg(name, round(46 * s), round(length * s))
    L = length

    def draw():
        svg.shape(f"M20,30 L25,30 L25.5,{L - 3} L19.5,{L - 3} Z", P["black"], P["black_d"], (2, 0), sw=2.4)
        for y in range(60, L - 20, 16):
            svg.line(f"M20,{y} L25,{y - 4}", P["verm_d"], 1.5)
        # crescent blade on the front (-x) side
        svg.shape("M20,26 Q2,28 3,48 Q6,62 18,64 Q11,52 13,44 Q15,36 20,36 Z",
                  P["steel"], P["steel_d"], (-3, 2), light=P["steel_l"])
        # spike and back hook
        svg.shape("M22.5,2 L27,22 L25,32 L20,32 L18,22 Z", P["steel"], P["steel_d"], (2, 0), light=P["steel_l"])
        svg.shape("M25,34 L40,30 L36,38 L25,42 Z", P["steel"], P["steel_d"], (0, 2))
        svg.shape("M24,44 Q34,50 30,60 Q28,52 23,50 Z", P["verm"], P["verm_d"], (1, 1), sw=2)
        svg.shape(rrect(18.5, 28, 8, 16, 2), P["gold"], P["gold_d"], (0, 2), sw=2.2)
        svg.shape(rrect(19, L - 10, 7, 9, 2), P["gold"], P["gold_d"], (0, 1), sw=2)
    scaled(svg, s, draw)
    return svg, 0.2


def staff(name, s, length=140):
    """A monk's staff with bronze end caps and a ring crown."""
    svg = Svg(name, round(30 * s), round(length * s))
    L = length

    def draw():
        svg.shape(f"M12,20 L18,20 L18.5,{L - 4} L11.5,{L - 4} Z", P["wood_d"], "#4e2e18", (2, 0), sw=2.6)
        svg.shape(rrect(10, 18, 10, 14, 2), P["gold"], P["gold_d"], (0, 2), sw=2.2)
        svg.shape(rrect(10, L - 16, 10, 14, 2), P["gold"], P["gold_d"], (0, 2), sw=2.2)
        svg.shape("M15,2 Q4,4 4,13 Q5,20 15,20 Q25,20 26,13 Q26,4 15,2 Z M15,7 Q9,8 9,13 Q10,16 15,16 "
                  "Q20,16 21,13 Q21,8 15,7 Z", P["gold"], P["gold_d"], (1, 1), sw=2.2, extra='fill-rule="evenodd"')
        for cx, cy in ((6, 20), (24, 20)):
            svg.circle(cx, cy, 4, "none", None, stroke=P["gold_d"], sw=2.4)
    scaled(svg, s, draw)
    return svg, 0.3


def fan(name, s):
    """A large iron war fan, open, its rivet at the bottom."""
    svg = Svg(name, round(120 * s), round(80 * s))

    def draw():
        cx, cy, R, r = 60, 74, 70, 20
        a0, a1 = -68, 68
        def pt(a, rad):
            return cx + rad * math.sin(math.radians(a)), cy - rad * math.cos(math.radians(a))
        outer = [pt(a0 + (a1 - a0) * i / 24, R) for i in range(25)]
        inner = [pt(a1 - (a1 - a0) * i / 24, r) for i in range(25)]
        # scalloped leaf
        d = f"M{inner[-1][0]:.2f},{inner[-1][1]:.2f}"
        for i in range(0, 24, 2):
            p1 = outer[i]; p2 = outer[i + 2]
            m = pt(a0 + (a1 - a0) * (i + 1) / 24, R + 4)
            if i == 0:
                d += f" L{p1[0]:.2f},{p1[1]:.2f}"
            d += f" Q{m[0]:.2f},{m[1]:.2f} {p2[0]:.2f},{p2[1]:.2f}"
        for p in inner:
            d += f" L{p[0]:.2f},{p[1]:.2f}"
        d += " Z"
        svg.shape(d, P["paper"], P["paper_d"], (5, 3))
        # ink mountains painted on the leaf
        mt = [pt(-50, 44), pt(-30, 60), pt(-14, 48), pt(4, 64), pt(24, 46), pt(40, 58), pt(55, 44)]
        md = poly(mt, close=False) + f" L{pt(55, 36)[0]:.1f},{pt(55, 36)[1]:.1f} L{pt(-50, 36)[0]:.1f},{pt(-50, 36)[1]:.1f} Z"
        svg.fill(md, P["indigo"], 0.55)
        svg.circle(*pt(30, 56), 6, P["verm"], None, stroke=None)
        for i in range(0, 13):
            a = a0 + (a1 - a0) * i / 12
            p1, p2 = pt(a, r - 12), pt(a, R - 2)
            svg.line(f"M{p1[0]:.1f},{p1[1]:.1f} L{p2[0]:.1f},{p2[1]:.1f}", P["black"], 2.2)
        for a in (a0, a1):
            p1, p2 = pt(a, 4), pt(a, R + 1)
            svg.line(f"M{p1[0]:.1f},{p1[1]:.1f} L{p2[0]:.1f},{p2[1]:.1f}", P["black"], 4.5)
            svg.line(f"M{p1[0]:.1f},{p1[1]:.1f} L{p2[0]:.1f},{p2[1]:.1f}", P["steel_d"], 1.6)
        svg.line(d, INK, OUT)
        svg.circle(cx, cy, 5, P["gold"], P["gold_d"], (1, 1), sw=2.2)
    scaled(svg, s, draw)
    return svg, (80 - 74) / 80


def gourd(name, s):
    svg = Svg(name, round(34 * s), round(50 * s))

    def draw():
        svg.line("M17,8 Q8,18 10,30", P["verm"], 2.2)
        d = "M17,6 Q11,6 11,12 Q11,17 14,19 Q4,24 5,35 Q7,47 17,47 Q27,47 29,35 Q30,24 20,19 Q23,17 23,12 Q23,6 17,6 Z"
        svg.shape(d, P["ochre"], P["ochre_d"], (4, 2), light=P["ochre_l"])
        svg.shape(rrect(14, 1.5, 6, 6, 2), P["wood_d"], None, sw=2)
        svg.shape("M12.5,18 Q17,21 21.5,18 L21,21.5 Q17,24 13,21.5 Z", P["verm"], P["verm_d"], (0, 1), sw=1.8)
        svg.line("M13,23 L9,30 M21,23 L25,30", P["verm"], 1.8)
        svg.shape(rrect(10, 30, 14, 9, 1.5), P["paper"], None, sw=1.6)
        svg.line("M17,31.5 L17,37.5 M14.5,34.5 L19.5,34.5", P["verm_d"], 1.6)
    scaled(svg, s, draw)
    return svg, 0.62


def shield(name, s):
    """A tall round-topped guard shield with a beast mask, held by its centre."""
    svg = Svg(name, round(64 * s), round(84 * s))

    def draw():
        d = "M6,14 Q32,-2 58,14 L56,58 Q46,76 32,82 Q18,76 8,58 Z"
        svg.shape(d, P["verm"], P["verm_d"], (6, 4), light=P["verm_l"])
        svg.line("M11,17 Q32,4 53,17 L51.5,56 Q43,71 32,76.5 Q21,71 12.5,56 Z", P["gold"], 3.2)
        # beast mask: brows, eyes, fangs
        svg.shape("M18,30 Q32,22 46,30 L44,52 Q32,60 20,52 Z", P["gold"], P["gold_d"], (3, 3), sw=2.4)
        svg.shape("M21,35 L29,38 L27,41 L21,39 Z M43,35 L35,38 L37,41 L43,39 Z", INK, None, sw=1.2)
        svg.line("M20,31 L30,35 M44,31 L34,35", INK, 2.4)
        svg.shape("M25,47 Q32,51 39,47 L37,53 L34,50 L32,54 L30,50 L27,53 Z", "#ffffff", None, sw=1.8)
        svg.circle(32, 43, 2.4, INK, None, stroke=None)
        for x, y in ((12, 20), (52, 20), (14, 54), (50, 54), (32, 9)):
            svg.circle(x, y, 2.6, P["steel"], None, sw=1.6)
    scaled(svg, s, draw)
    return svg, 0.5


def bow(name, s):
    svg = Svg(name, round(48 * s), round(120 * s))

    def draw():
        svg.add('<g transform="translate(18,0)">')
        svg.line("M24,6 L24,114", "#f4efe2", 1.6)
        d = "M24,4 Q4,30 6,60 Q4,90 24,116"
        svg.line(d, INK, 8.5)
        svg.line(d, P["wood"], 4.5)
        svg.line("M23,6 Q8,30 9.5,60", P["wood_l"], 1.4)
        svg.shape(rrect(1, 52, 10, 16, 3), P["leather"], P["leather_d"], (2, 0), sw=2.2)
        for y in (4, 116):
            svg.circle(24, y, 2.4, P["gold"], None, sw=1.6)
        svg.add("</g>")
    scaled(svg, s, draw)
    return svg, 0.5


def _dark(color):
    for k, v in P.items():
        if v == color and k + "_d" in P:
            return k + "_d"
    return "ink"
