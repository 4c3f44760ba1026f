"""Title art and story pictures: background, the 江湖 lettering, role cards, portraits, boss cards,
the controls card and the end banners. People are posed from their rigs' own parts."""
import math
import random

from ink import P, INK, OUT, Svg, save, circ, ell, poly, rrect, smooth, star, blob
import pose
import ui
import effects

INK_DEEP = "#1c1412"


# --- landscape pieces -----------------------------------------------------------------------------

def ridge(svg, rng, y_base, amp, w, h, color, n=9, opacity=1.0, jag=0.35, peaks=None):
    """A mountain range: a smooth line of peaks filled down to the bottom."""
    pts = []
    xs = [w * i / n for i in range(n + 1)]
    for i, x in enumerate(xs):
        y = y_base - amp * (0.45 + 0.55 * abs(math.sin(i * 1.7 + rng.random()))) * (1 - jag + jag * rng.random())
        if peaks and i in peaks:
            y = y_base - amp * peaks[i]
        pts.append((x + rng.uniform(-w / n * 0.2, w / n * 0.2) if 0 < i < n else x, y))
    d = smooth(pts, close=False, k=0.9) + f" L{w + 20},{h + 20} L-20,{h + 20} Z"
    svg.fill(d, color, opacity)
    return pts


def mist(svg, y, h, w, opacity=0.6, color="#f6e9d0"):
    g = svg.linear([(0, color, 0), (0.5, color, opacity), (1, color, 0)])
    svg.add(f'<rect x="-20" y="{y}" width="{w + 40}" height="{h}" fill="{g}"/>')


def cloud_band(svg, x, y, s, color, edge, opacity=1.0):
    """A stylised auspicious cloud: curls on a flat tail."""
    svg.add(f'<g transform="translate({x},{y}) scale({s})" opacity="{opacity}">')
    d = ("M0,20 Q10,0 30,6 Q40,-12 62,0 Q80,-10 92,8 Q112,4 116,20 Z")
    svg.shape(d, color, edge, (0, 4), sw=2.2)
    svg.line("M30,14 q8,-8 16,0 q-6,5 -10,1 M62,12 q8,-8 16,0 q-6,5 -10,1", edge, 2)
    svg.line("M-40,20 L150,20", edge, 2.2)
    svg.add("</g>")


def pagoda(svg, x, y, s, body, roof, lit):
    """A five-storey pagoda standing at (x, y) (its base), scale s."""
    svg.add(f'<g transform="translate({x},{y}) scale({s})">')
    for i in range(5):
        wb = 60 - i * 8
        top = -i * 34
        svg.shape(f"M{-wb * 0.55},{top} L{wb * 0.55},{top} L{wb * 0.5},{top - 22} L{-wb * 0.5},{top - 22} Z", body, None,
                  stroke=None)
        svg.add(f'<rect x="-4" y="{top - 18}" width="8" height="12" fill="{lit}"/>')
        svg.add(f'<rect x="{-wb * 0.3 - 3}" y="{top - 17}" width="6" height="10" fill="{lit}" opacity="0.8"/>')
        svg.add(f'<rect x="{wb * 0.3 - 3}" y="{top - 17}" width="6" height="10" fill="{lit}" opacity="0.8"/>')
        rw = wb * 0.95
        svg.fill(f"M{-rw},{top - 20} Q{-rw * 0.5},{top - 24} 0,{top - 34} Q{rw * 0.5},{top - 24} {rw},{top - 20} "
                 f"Q{rw * 1.1},{top - 26} {rw * 1.15},{top - 30} L{rw * 0.9},{top - 22} Z M{-rw * 1.15},{top - 30} "
                 f"Q{-rw * 1.1},{top - 26} {-rw},{top - 20} L{-rw * 0.9},{top - 22} Z", roof)
    svg.fill("M-3,-190 L3,-190 L2,-230 L-2,-230 Z", roof)
    for k in range(3):
        svg.add(f'<ellipse cx="0" cy="{-196 - k * 9}" rx="{7 - k * 1.5}" ry="2.6" fill="{roof}"/>')
    svg.add("</g>")


def pine(svg, x, y, s, color, flip=1):
    """An ink pine leaning out over the scene from (x, y)."""
    svg.add(f'<g transform="translate({x},{y}) scale({s * flip},{s})">')
    svg.fill("M0,0 Q30,-80 10,-160 Q0,-200 40,-240 L52,-232 Q18,-196 28,-156 Q50,-80 22,0 Z", color)
    for bx, by, ln, ang in ((18, -150, 150, -20), (30, -220, 120, -35), (14, -90, 110, 10), (40, -240, 90, -60)):
        a = math.radians(ang)
        ex, ey = bx + ln * math.cos(a), by + ln * math.sin(a)
        svg.line(f"M{bx},{by} Q{(bx + ex) / 2},{(by + ey) / 2 - 20} {ex:.0f},{ey:.0f}", color, 7)
        for k in range(3):
            t = 0.45 + k * 0.28
            cx, cy = bx + (ex - bx) * t, by + (ey - by) * t - 8
            pad(svg, cx, cy, 40 - k * 7, 16 - k * 2, color)
    svg.add("</g>")


def pad(svg, cx, cy, r, h, color):
    """A pine needle pad: a flat dome whose rim bristles with needles fanning from its foot."""
    svg.fill(f"M{cx - r},{cy} Q{cx - r * 0.9},{cy - h} {cx},{cy - h * 1.1} Q{cx + r * 0.9},{cy - h} {cx + r},{cy} "
             f"Q{cx},{cy + h * 0.35} {cx - r},{cy} Z", color)
    for j in range(15):
        a = math.pi * (0.06 + 0.88 * j / 14)
        ex, ey = cx - r * 1.12 * math.cos(a), cy - h * 1.35 * math.sin(a)
        svg.line(f"M{cx:.1f},{cy + h * 0.2:.1f} L{ex:.1f},{ey:.1f}", color, 1.8)


def birds(svg, pts, color, s=1.0):
    for x, y in pts:
        svg.line(f"M{x - 9 * s},{y - 3 * s} Q{x - 4 * s},{y - 6 * s} {x},{y} Q{x + 4 * s},{y - 6 * s} {x + 9 * s},{y - 3 * s}",
                 color, 2.0 * s)


def sky(svg, w, h, stops):
    g = svg.linear(stops)
    svg.add(f'<rect width="{w}" height="{h}" fill="{g}"/>')


def sun(svg, cx, cy, r, core, halo):
    svg.glow(cx, cy, r * 1.8, halo, 0.55, r * 0.5)
    svg.add(f'<circle cx="{cx}" cy="{cy}" r="{r}" fill="{core}"/>')


def title_bg():
    W, H = 1280, 720
    svg = Svg("title_bg", W, H)
    rng = random.Random(5)
    sky(svg, W, H, [(0, "#2e2a52", 1), (0.35, "#7a3b5a", 1), (0.58, "#d8603e", 1), (0.72, "#f0a85a", 1),
                    (0.85, "#f7d59a", 1), (1, "#f7d59a", 1)])
    sun(svg, 800, 420, 105, "#fde2a6", "#ffb25c")
    cloud_band(svg, 700, 380, 1.6, "#f6c48a", "#c0603e", 0.9)
    cloud_band(svg, 180, 200, 1.3, "#c97a6a", "#7a3b5a", 0.7)
    cloud_band(svg, 980, 250, 1.1, "#d88a6a", "#8c4050", 0.7)
    birds(svg, [(420, 250), (450, 236), (470, 262), (500, 244)], "#3a2436", 1.2)
    ridge(svg, rng, 520, 190, W, H, "#a9607a", n=8, opacity=0.55)
    mist(svg, 450, 120, W, 0.55)
    ridge(svg, rng, 575, 170, W, H, "#6c4a76", n=10, opacity=0.8)
    mist(svg, 520, 100, W, 0.5)
    pts = ridge(svg, rng, 640, 150, W, H, "#3e3a64", n=7, peaks={5: 1.45, 6: 1.1})
    # pagoda on the high right peak
    pagoda(svg, pts[5][0] + 6, pts[5][1] + 12, 0.95, "#2c2a4c", "#1f1d38", "#ffc46a")
    mist(svg, 600, 90, W, 0.45)
    svg.fill(smooth([(-20, 690), (200, 640), (420, 670), (700, 650), (980, 680), (1300, 640)], close=False)
             + f" L{W + 20},{H + 20} L-20,{H + 20} Z", "#231f3a")
    pine(svg, -20, 720, 1.25, "#1a1628")
    pine(svg, 1310, 730, 0.9, "#1a1628", flip=-1)
    # a light paper grain over everything keeps it from looking like a gradient demo
    for _ in range(140):
        x, y = rng.uniform(0, W), rng.uniform(0, H)
        svg.add(f'<circle cx="{x:.0f}" cy="{y:.0f}" r="{rng.uniform(0.6, 1.6):.1f}" fill="#fff4dc" opacity="0.12"/>')
    vig = svg.radial([(0, "#000", 0), (0.7, "#000", 0), (1, "#000", 0.35)], r=0.8)
    svg.add(f'<rect width="{W}" height="{H}" fill="{vig}"/>')
    return save(svg)


# --- calligraphy ----------------------------------------------------------------------------------

def brush(points, widths):
    """Outline of a brush stroke along a centre line, its width varying point by point."""
    left, right = [], []
    n = len(points)
    for i, ((x, y), w) in enumerate(zip(points, widths)):
        x0, y0 = points[max(0, i - 1)]
        x1, y1 = points[min(n - 1, i + 1)]
        dx, dy = x1 - x0, y1 - y0
        ln = math.hypot(dx, dy) or 1
        nx, ny = -dy / ln, dx / ln
        left.append((x + nx * w / 2, y + ny * w / 2))
        right.append((x - nx * w / 2, y - ny * w / 2))
    (sx, sy), (ex, ey) = points[0], points[-1]
    # caps: a point just beyond each end rounds the stroke off
    def beyond(a, b, w):
        dx, dy = a[0] - b[0], a[1] - b[1]
        ln = math.hypot(dx, dy) or 1
        return a[0] + dx / ln * w * 0.45, a[1] + dy / ln * w * 0.45
    start = beyond(points[0], points[1], widths[0])
    end = beyond(points[-1], points[-2], widths[-1])
    ring = [start] + left + [end] + right[::-1]
    return smooth(ring, close=True, k=0.8)


SHUI = [  # the water radical: two dots and a rising stroke
    ([(50, 56), (66, 70), (80, 92)], [8, 28, 14]),
    ([(36, 126), (54, 140), (70, 160)], [8, 28, 14]),
    ([(34, 266), (46, 252), (70, 224), (102, 186)], [24, 26, 14, 3]),
]
JIANG = SHUI + [
    ([(126, 84), (150, 80), (200, 76), (258, 70), (272, 76)], [14, 20, 15, 22, 8]),
    ([(196, 80), (197, 120), (198, 170), (200, 232)], [22, 18, 17, 22]),
    ([(106, 254), (130, 250), (200, 244), (276, 238), (294, 246)], [14, 22, 17, 26, 8]),
]
HU = SHUI + [
    ([(96, 104), (120, 100), (160, 96), (194, 92), (204, 98)], [12, 18, 14, 18, 6]),
    ([(144, 50), (145, 90), (146, 130), (147, 168)], [20, 17, 15, 13]),
    ([(104, 178), (106, 210), (109, 240), (111, 266)], [18, 16, 14, 13]),
    ([(106, 178), (140, 174), (180, 170), (188, 176), (185, 220), (182, 264)], [13, 12, 15, 18, 15, 14]),
    ([(112, 258), (146, 255), (180, 253)], [14, 11, 11]),
    ([(222, 54), (223, 110), (221, 160), (214, 214), (194, 280)], [20, 17, 15, 12, 3]),
    ([(226, 58), (256, 55), (282, 53), (290, 60), (288, 130), (286, 200), (284, 252), (274, 270), (256, 260)],
     [12, 12, 14, 19, 16, 15, 15, 10, 4]),
    ([(230, 120), (254, 118), (280, 116)], [14, 11, 12]),
    ([(230, 182), (254, 180), (280, 178)], [14, 11, 12]),
]


def seal(svg, x, y, s):
    svg.shape(rrect(x, y, s, s, s * 0.12), P["verm"], P["verm_d"], (3, 3), stroke=None)
    c = "#fbe3cf"
    k = s / 10
    for d in (f"M{x + 2 * k},{y + 2 * k} L{x + 4.3 * k},{y + 2 * k} L{x + 4.3 * k},{y + 4.3 * k} L{x + 2 * k},{y + 4.3 * k} Z",
              f"M{x + 5.7 * k},{y + 2 * k} L{x + 8 * k},{y + 2 * k} M{x + 6.8 * k},{y + 2 * k} L{x + 6.8 * k},{y + 8 * k}",
              f"M{x + 2 * k},{y + 5.7 * k} L{x + 4.3 * k},{y + 8 * k} M{x + 4.3 * k},{y + 5.7 * k} L{x + 2 * k},{y + 8 * k}",
              f"M{x + 5.7 * k},{y + 5.7 * k} L{x + 8 * k},{y + 5.7 * k} L{x + 8 * k},{y + 8 * k}"):
        svg.line(d, c, k * 0.9, cap="square")
    svg.add(f'<rect x="{x + k * 0.8}" y="{y + k * 0.8}" width="{s - 1.6 * k}" height="{s - 1.6 * k}" fill="none" '
            f'stroke="{c}" stroke-width="{k * 0.6}" rx="{s * 0.08}"/>')


def title_logo():
    W, H = 720, 360
    svg = Svg("title_logo", W, H)
    strokes = []
    for ox, glyph in ((30, JIANG), (360, HU)):
        for pts, ws in glyph:
            strokes.append(brush([(x + ox, y + 20) for x, y in pts], ws))
    d = " ".join(strokes)
    fid = svg.uid("sh")
    svg.defs_add(f'<filter id="{fid}" x="-10%" y="-10%" width="120%" height="130%"><feGaussianBlur stdDeviation="6"/></filter>')
    svg.add(f'<path d="{d}" fill="#000" opacity="0.45" transform="translate(6,10)" filter="url(#{fid})"/>')
    svg.add(f'<path d="{d}" fill="none" stroke="{P["gold_l"]}" stroke-width="14" stroke-linejoin="round"/>')
    svg.add(f'<path d="{d}" fill="none" stroke="{P["gold_d"]}" stroke-width="6" stroke-linejoin="round"/>')
    g = svg.linear([(0, "#3a2c2a", 1), (1, INK_DEEP, 1)])
    svg.add(f'<path d="{d}" fill="{g}"/>')
    # dry-brush streaks, clipped to the strokes
    cid = svg.uid("cl")
    svg.defs_add(f'<clipPath id="{cid}"><path d="{d}"/></clipPath>')
    rng = random.Random(9)
    streaks = []
    for _ in range(60):
        x, y = rng.uniform(20, W - 20), rng.uniform(20, H - 20)
        a = rng.choice([0, 0, math.pi / 2, -0.6])
        ln = rng.uniform(20, 60)
        streaks.append(f'<path d="M{x:.0f},{y:.0f} l{ln * math.cos(a):.0f},{ln * math.sin(a):.0f}" '
                       f'stroke="#8a7670" stroke-width="{rng.uniform(0.8, 2):.1f}" opacity="0.5"/>')
    svg.add(f'<g clip-path="url(#{cid})">{"".join(streaks)}</g>')
    # ink splatter and the seal
    for _ in range(10):
        x, y = rng.uniform(40, W - 40), rng.uniform(300, 350)
        svg.add(f'<circle cx="{x:.0f}" cy="{y:.0f}" r="{rng.uniform(1.5, 4):.1f}" fill="{INK_DEEP}" opacity="0.8"/>')
    seal(svg, W - 96, H - 120, 62)
    return save(svg)


# --- people ---------------------------------------------------------------------------------------

def place_figure(svg, rig, x, y, ppu, clip=None, t=0.0, flip=False, skip=("trail", "blur")):
    data = pose.load(rig)
    body, _ = pose_data = pose.pose_vector(data, clip, t, skip=skip)
    sx = -ppu if flip else ppu
    svg.add(f'<g transform="translate({x},{y}) scale({sx},{-ppu})">{body}</g>')


def ground_shadow(svg, x, y, rx, ry, opacity=0.35):
    g = svg.radial([(0, "#000", opacity), (1, "#000", 0)])
    svg.add(f'<ellipse cx="{x}" cy="{y}" rx="{rx}" ry="{ry}" fill="{g}"/>')


ROLE_COLORS = {"hero0": ("blue", "#dbe6f6"), "hero1": ("red", "#f7dcd6"), "hero2": ("ochre", "#f6e6c4")}


def role_card(i):
    rig = f"hero{i}"
    W, H = 260, 360
    svg = Svg(f"role{i}", W, H)
    c, pale = ROLE_COLORS[rig]
    svg.add(f'<path d="{rrect(6, 10, W - 10, H - 12, 16)}" fill="#000" opacity="0.3"/>')
    svg.shape(rrect(3, 3, W - 10, H - 12, 16), P[c], P[c + "_d"], (0, 6), light=P[c + "_l"], sw=3.5)
    inner = rrect(13, 13, W - 30, H - 32, 10)
    cid = svg.uid("cl")
    svg.defs_add(f'<clipPath id="{cid}"><path d="{inner}"/></clipPath>')
    svg.add(f'<g clip-path="url(#{cid})">')
    ui.paper(svg, 13, 13, W - 30, H - 32, 40 + i, tone=pale, edge=P["paper_d"])
    sun(svg, W / 2 - 4, 120, 70, "#fff6e0", P[c + "_l"])
    rng = random.Random(i)
    ridge(svg, rng, 270, 60, W, H, P[c + "_l"], n=5, opacity=0.45)
    ridge(svg, rng, 300, 40, W, H, P[c], n=6, opacity=0.35)
    ground_shadow(svg, W / 2 + 6, 292, 60, 12)
    place_figure(svg, rig, W / 2 + 6, 294, 200 if i != 2 else 192)
    svg.add("</g>")
    svg.add(f'<path d="{inner}" fill="none" stroke="{INK}" stroke-width="2.5"/>')
    for cx, cy, fx, fy in ((24, 24, 1, 1), (W - 31, 24, -1, 1)):
        ui.fret_corner(svg, cx, cy, fx, fy, P["gold_d"], 0.8)
    return save(svg)


FACE_BG = {"hero0": "blue", "hero1": "red", "hero2": "ochre", "bro0": "teal", "bro1": "brown", "boss0": "purple"}


def face(rig):
    W = 256
    svg = Svg(f"face_{rig}", W, W)
    c = FACE_BG[rig]
    svg.circle(W / 2, W / 2 + 4, 122, "#000", None, stroke=None)
    svg.add(svg.body.pop().replace("<path", '<path opacity="0.3"'))
    svg.circle(W / 2, W / 2, 122, P["gold"], P["gold_d"], (0, 4), light=P["gold_l"], sw=3.5)
    inner = circ(W / 2, W / 2, 110)
    cid = svg.uid("cl")
    svg.defs_add(f'<clipPath id="{cid}"><path d="{inner}"/></clipPath>')
    svg.add(f'<g clip-path="url(#{cid})">')
    g = svg.radial([(0, P[c + "_l"], 1), (1, P[c + "_d"], 1)], cy=0.35)
    svg.add(f'<rect width="{W}" height="{W}" fill="{g}"/>')
    svg.add(f'<circle cx="{W / 2}" cy="{W / 2 - 20}" r="80" fill="#ffffff" opacity="0.18"/>')
    data = pose.load(rig)
    _, world = pose.pose_vector(data)
    neck = world["head"]
    # head about 190 px tall, neck a little below the middle
    head_h = next(b["height"] for b in data["bones"] if b["name"] == "head")
    ppu = 170 / head_h
    nx, ny = neck[4], neck[5]
    body, _ = pose.pose_vector(data, skip=("weapon", "trail", "blur", "leg_f", "leg_b"))
    svg.add(f'<g transform="translate({W / 2 - 6 - nx * ppu},{W / 2 + 62 + ny * ppu}) scale({ppu},{-ppu})">{body}</g>')
    svg.add("</g>")
    svg.add(f'<path d="{inner}" fill="none" stroke="{INK}" stroke-width="3.5"/>')
    return save(svg)


# --- boss picture cards ---------------------------------------------------------------------------

def frame(svg, W, H, color, dark):
    svg.add(f'<path d="{rrect(2, 2, W - 4, H - 4, 14)}" fill="none" stroke="{INK}" stroke-width="8"/>')
    svg.add(f'<path d="{rrect(2, 2, W - 4, H - 4, 14)}" fill="none" stroke="{color}" stroke-width="4"/>')
    svg.add(f'<path d="{rrect(12, 12, W - 24, H - 24, 8)}" fill="none" stroke="{dark}" stroke-width="1.6"/>')
    for cx, cy, fx, fy in ((22, 22, 1, 1), (W - 22, 22, -1, 1), (22, H - 22, 1, -1), (W - 22, H - 22, -1, -1)):
        ui.fret_corner(svg, cx, cy, fx, fy, color, 0.9)


def talk_card(i):
    W, H = 600, 400
    svg = Svg(f"ui_talk{i}", W, H)
    rng = random.Random(20 + i)
    cid = svg.uid("cl")
    svg.defs_add(f'<clipPath id="{cid}"><path d="{rrect(4, 4, W - 8, H - 8, 12)}"/></clipPath>')
    svg.add(f'<g clip-path="url(#{cid})">')
    if i == 0:  # dusk on the mountains
        sky(svg, W, H, [(0, "#3a2c58", 1), (0.55, "#c85a40", 1), (1, "#f2b45a", 1)])
        sun(svg, 170, 210, 70, "#fde2a6", "#ffb25c")
        ridge(svg, rng, 300, 120, W, H, "#7a4a6e", n=6, opacity=0.8)
        mist(svg, 260, 80, W, 0.5)
        ridge(svg, rng, 360, 70, W, H, "#2e2a4c", n=5)
        place_figure(svg, "boss0", 400, 380, 165)
    elif i == 1:  # moonlit courtyard
        sky(svg, W, H, [(0, "#141c36", 1), (0.7, "#2c3c66", 1), (1, "#4c5c86", 1)])
        sun(svg, 470, 110, 58, "#f4f0dc", "#9fb4e0")
        svg.add(f'<rect x="0" y="230" width="{W}" height="80" fill="#1e2440"/>')
        for x in range(0, W, 40):
            svg.add(f'<path d="M{x},230 Q{x + 20},222 {x + 40},230" fill="none" stroke="#3a4468" stroke-width="3"/>')
        svg.add(f'<rect x="0" y="300" width="{W}" height="100" fill="#2a3050"/>')
        for x in (90, 510):
            svg.add(f'<rect x="{x - 5}" y="200" width="10" height="110" fill="#14182c"/>')
            svg.glow(x, 190, 30, "#ff9a4a", 0.6)
            svg.add(f'<ellipse cx="{x}" cy="190" rx="16" ry="20" fill="{P["verm"]}" stroke="{INK}" stroke-width="2"/>')
        place_figure(svg, "boss0", 230, 380, 165, clip="dj", t=0.6, flip=True)
    else:  # storm on the peak
        sky(svg, W, H, [(0, "#1e1e2a", 1), (0.6, "#4a4a5e", 1), (1, "#8a8290", 1)])
        svg.line("M470,0 L440,90 L470,96 L420,200", "#fff6c8", 5)
        svg.glow(440, 100, 90, "#c8d0ff", 0.35)
        for _ in range(40):
            x = rng.uniform(0, W)
            svg.line(f"M{x:.0f},{rng.uniform(0, H):.0f} l-10,30", "#c8c8d8", 1.4, extra='opacity="0.5"')
        ridge(svg, rng, 340, 90, W, H, "#2a2a38", n=5)
        place_figure(svg, "boss0", 330, 380, 172, clip="xz", t=0.1)
    # ink wash at the foot and a falling-leaf scatter
    svg.fill(f"M0,{H} L0,{H - 40} Q{W * 0.3},{H - 70} {W * 0.6},{H - 36} Q{W * 0.8},{H - 20} {W},{H - 50} L{W},{H} Z",
             INK_DEEP, 0.75)
    for _ in range(12):
        x, y = rng.uniform(20, W - 20), rng.uniform(20, H - 60)
        svg.add(f'<ellipse cx="{x:.0f}" cy="{y:.0f}" rx="5" ry="2.2" fill="{P["verm"]}" opacity="0.75" '
                f'transform="rotate({rng.uniform(0, 180):.0f} {x:.0f} {y:.0f})"/>')
    svg.add("</g>")
    frame(svg, W, H, P["gold"], P["gold_d"])
    return save(svg)


# --- controls card --------------------------------------------------------------------------------

def nest(svg, name, x, y, scale=1.0):
    inner, w, h = pose.svg_inner(name)
    svg.add(f'<g transform="translate({x - w * scale / 2},{y - h * scale / 2}) scale({scale})">'
            f'<svg width="{w}" height="{h}" viewBox="0 0 {w} {h}" overflow="visible">{inner}</svg></g>')


def finger(svg, x, y, s=1.0, rot=0):
    """A pointing fingertip seen from above, the tip at (x, y)."""
    svg.add(f'<g transform="translate({x},{y}) rotate({rot}) scale({s})">')
    svg.shape("M-14,4 Q-16,-14 0,-16 Q16,-14 14,4 L18,70 L-18,70 Z", P["skin"], P["skin_d"], (4, 2), sw=3)
    svg.shape("M-8,-6 Q0,-12 8,-6 Q8,4 0,5 Q-8,4 -8,-6 Z", "#fbe6d6", None, sw=1.8)
    svg.add("</g>")


def teach_card(i):
    """The controls card, with role i walking in the middle (the tutorial shows the role being played)."""
    W, H = 700, 360
    svg = Svg(f"teach_card{i}", W, H)
    svg.add(f'<path d="{rrect(8, 12, W - 12, H - 14, 18)}" fill="#000" opacity="0.3"/>')
    svg.shape(rrect(4, 4, W - 12, H - 14, 18), P["wood"], P["wood_d"], (0, 6), light=P["wood_l"], sw=3.5)
    inner = rrect(16, 16, W - 36, H - 38, 10)
    cid = svg.uid("cl")
    svg.defs_add(f'<clipPath id="{cid}"><path d="{inner}"/></clipPath>')
    svg.add(f'<g clip-path="url(#{cid})">')
    ui.paper(svg, 16, 16, W - 36, H - 38, 77)
    svg.add("</g>")
    svg.add(f'<path d="{inner}" fill="none" stroke="{INK}" stroke-width="2.5"/>')
    # left: the joystick pushed up-right, with direction arrows
    nest(svg, "joy_base", 150, 170, 0.95)
    nest(svg, "joy_knob", 190, 132, 0.95)
    finger(svg, 196, 136, 1.0, rot=-20)
    for a in (0, 90, 180, 270):
        svg.add(f'<g transform="rotate({a} 150 170)"><path d="M150,28 L136,44 L164,44 Z" fill="{P["verm"]}" '
                f'stroke="{INK}" stroke-width="2.4" stroke-linejoin="round"/></g>')
    # middle: the hero walking, with motion dashes, and a knife in flight
    ground_shadow(svg, 350, 262, 46, 10)
    place_figure(svg, f"hero{i}", 350, 264, 140, clip="xz", t=0.15)
    for k in range(3):
        svg.line(f"M{402 + k * 4},{200 + k * 18} l{26 - k * 4},0", P["paper_dd"], 4)
    # the knife flies above the head, clear of every role's face
    svg.add(f'<g transform="translate(300,66) rotate(-90) scale(0.5)">')
    nest(svg, "knife", 0, 0, 1)
    svg.add("</g>")
    for k in range(3):
        svg.line(f"M{320 + k * 16},66 l10,0", P["paper_dd"], 3)
    # right: the attack button with a tap ripple
    svg.add(f'<circle cx="560" cy="180" r="96" fill="none" stroke="{P["verm"]}" stroke-width="3" opacity="0.35"/>')
    svg.add(f'<circle cx="560" cy="180" r="110" fill="none" stroke="{P["verm"]}" stroke-width="2" opacity="0.2"/>')
    nest(svg, "btn_attack", 560, 180, 0.85)
    finger(svg, 590, 212, 1.0, rot=-30)
    for a in (-60, -30, 0):
        r = math.radians(a)
        svg.line(f"M{600 + 40 * math.cos(r):.0f},{190 + 40 * math.sin(r):.0f} l{14 * math.cos(r):.0f},{14 * math.sin(r):.0f}",
                 P["verm"], 4)
    return save(svg)


# --- end banners ----------------------------------------------------------------------------------

def banner(name, won):
    W, H = 820, 240
    svg = Svg(name, W, H)
    if won:
        silk, silk_d, trim, trim_d = P["verm"], P["verm_d"], P["gold"], P["gold_d"]
    else:
        silk, silk_d, trim, trim_d = "#4a4f66", "#2e3246", "#a9a39a", "#6e6a64"
    body = (f"M60,40 L{W - 60},40 L{W - 10},28 L{W - 48},{H / 2 + 6} L{W - 10},{H - 40} L{W - 60},{H - 52} "
            f"L60,{H - 52} L10,{H - 40} L48,{H / 2 + 6} L10,28 Z")
    if not won:  # torn lower edge
        body = (f"M60,40 L{W - 60},40 L{W - 10},28 L{W - 48},{H / 2 + 6} L{W - 10},{H - 40} L{W - 60},{H - 52} "
                f"L{W - 140},{H - 60} L{W - 180},{H - 44} L{W - 260},{H - 58} L{W / 2},{H - 46} L300,{H - 62} "
                f"L220,{H - 48} L140,{H - 60} L60,{H - 52} L10,{H - 40} L48,{H / 2 + 6} L10,28 Z")
    svg.add(f'<path d="{body}" fill="#000" opacity="0.3" transform="translate(4,8)"/>')
    svg.shape(body, silk, silk_d, (0, 10), light=P["verm_l"] if won else "#6c7290", loff=(0, -4), sw=3.5)
    svg.add(f'<path d="M70,54 L{W - 70},54 M70,{H - 66} L{W - 70},{H - 66}" stroke="{trim}" stroke-width="4"/>')
    svg.add(f'<path d="M70,62 L{W - 70},62 M70,{H - 74} L{W - 70},{H - 74}" stroke="{trim_d}" stroke-width="1.6"/>')
    # the pole along the top with finials
    svg.shape(rrect(20, 18, W - 40, 18, 9), P["wood"], P["wood_d"], (0, 5), light=P["wood_l"], sw=3)
    for cx in (20, W - 20):
        svg.circle(cx, 27, 14, trim, trim_d, (2, 3), sw=3)
    # emblems at both ends: clouds on victory, a broken blade on defeat
    for cx, f in ((120, 1), (W - 120, -1)):
        if won:
            svg.add(f'<g transform="translate({cx},{H / 2 - 6}) scale({f * 0.8},0.8) translate(-58,-10)">')
            cloud_band(svg, 0, 0, 1.0, P["gold_l"], P["gold_d"])
            svg.add("</g>")
        else:
            svg.add(f'<g transform="translate({cx},{H / 2 - 6}) rotate({f * 35})">')
            svg.shape("M-5,-50 L5,-50 L5,-6 L-2,-2 L5,4 L-5,4 Z", P["steel"], P["steel_d"], (2, 0), sw=2.4)
            svg.shape("M-5,10 L5,14 L5,36 L-5,36 Z", P["steel"], P["steel_d"], (2, 0), sw=2.4)
            svg.shape(rrect(-12, 36, 24, 6, 2), trim, trim_d, (0, 2), sw=2.2)
            svg.shape("M-3,42 L3,42 L3,58 L-3,58 Z", P["black"], None, sw=2.2)
            svg.add("</g>")
    # tassels
    for cx in (60, W - 60):
        svg.line(f"M{cx},{H - 52} L{cx},{H - 22}", trim_d, 3)
        svg.shape(f"M{cx - 8},{H - 28} L{cx + 8},{H - 28} L{cx + 10},{H - 4} L{cx - 10},{H - 4} Z", trim, trim_d, (2, 2), sw=2.2)
    if won:
        for x, y in ((200, 30), (620, 34), (400, 14)):
            svg.add(f'<path d="{star(x, y, 12, 3, 4)}" fill="#fff4b0"/>')
    return save(svg)


def main():
    title_bg()
    title_logo()
    for i in range(3):
        role_card(i)
    for rig in ("hero0", "hero1", "hero2", "bro0", "bro1", "boss0"):
        face(rig)
    for i in range(3):
        talk_card(i)
    for i in range(3):
        teach_card(i)
    banner("victory_banner", True)
    banner("defeat_banner", False)


if __name__ == "__main__":
    main()
