"""Shared drawing kit for the game's art: palette, ink outline, two-tone shading, SVG files.

Every picture is built from a few primitives so the whole game keeps one look: flat fills, a
dark warm ink outline, one shade tone cut in on the side away from the light (light comes from
the upper left), and an occasional pale highlight.
"""
import math
import os

HERE = os.path.dirname(os.path.abspath(__file__))
SVG_DIR = os.path.normpath(os.path.join(HERE, "..", "svg"))
RIG_DIR = os.path.normpath(os.path.join(HERE, "..", "..", "rigs"))

# Pixels per world unit for figure parts and world pieces.
PPU = 128

INK = "#2b1d1a"
OUT = 3.0  # outline width in pixels at export size

P = {
    "ink": INK,
    "paper": "#f3e6c8", "paper_d": "#dcc59a", "paper_dd": "#b99b6a",
    "verm": "#cf3b2c", "verm_d": "#9c2620", "verm_l": "#ee6a4f",
    "jade": "#3f9e80", "jade_d": "#2a7059", "jade_l": "#7fcaa8",
    "indigo": "#34508a", "indigo_d": "#22365f", "indigo_l": "#5f7fbf",
    "ochre": "#d69b3a", "ochre_d": "#a8722a", "ochre_l": "#f0c26a",
    "gold": "#e9b949", "gold_d": "#b5832a", "gold_l": "#fbe08c",
    "skin": "#f4cda5", "skin_d": "#dca47c", "blush": "#ef9a84",
    "hair": "#2e2628", "hair_d": "#1c1618", "hair_l": "#4d4244",
    "steel": "#d8dfe4", "steel_d": "#97a3ad", "steel_l": "#ffffff",
    "wood": "#9a6238", "wood_d": "#6e4224", "wood_l": "#c08552",
    "leather": "#6d4a32", "leather_d": "#4a3121",
    "cloth_w": "#f4efe2", "cloth_wd": "#cfc5ae",
    "black": "#3a3436", "black_d": "#242022",
    "green_dk": "#3d6145", "green_dkd": "#294431",
    "purple": "#6a3f78", "purple_d": "#472953", "purple_l": "#9468a3",
    "stone": "#a9a39a", "stone_d": "#7f7a72", "stone_l": "#cfc9be",
    "grass": "#7aa552", "grass_d": "#5a8240", "grass_l": "#a5c976",
    "earth": "#a88558", "earth_d": "#82643f",
    "bronze": "#c98b3e", "bronze_d": "#8f5a22", "bronze_l": "#f0bd74",
}

P["blue"], P["blue_d"], P["blue_l"] = "#3d6fb8", "#294d86", "#6f9ad6"
P["red"], P["red_d"], P["red_l"] = "#d2403a", "#9e2a27", "#ef7a66"
P["teal"], P["teal_d"], P["teal_l"] = "#5fa9a0", "#3f7c75", "#94cfc6"
P["brown"], P["brown_d"], P["brown_l"] = "#8a5a36", "#603b21", "#b07d50"
P["green_dk_l"] = "#5c8763"
P["grey"], P["grey_d"], P["grey_l"] = "#7d8596", "#586070", "#a4acbb"
P["green_dk_d"] = P["green_dkd"]
P["earth_l"] = "#c4a374"
P["black_l"] = "#5a5356"
P["crimson"], P["crimson_d"] = "#8c2430", "#5e1820"


class Svg:
    """One picture. Coordinates are pixels, y down, origin top left."""

    def __init__(self, name, w, h):
        self.name = name
        self.w, self.h = w, h
        self.defs = []
        self.body = []
        self._n = 0

    def uid(self, kind="i"):
        self._n += 1
        return f"{self.name}_{kind}{self._n}"

    def add(self, s):
        self.body.append(s)
        return self

    def defs_add(self, s):
        self.defs.append(s)

    def text(self):
        defs = f"<defs>{''.join(self.defs)}</defs>" if self.defs else ""
        return (f'<svg xmlns="http://www.w3.org/2000/svg" width="{self.w}" height="{self.h}" '
                f'viewBox="0 0 {self.w} {self.h}">{defs}{"".join(self.body)}</svg>\n')

    def inner(self, prefix):
        """The picture's content with its ids made unique under prefix, for nesting in another picture."""
        t = "".join(self.defs) + "".join(self.body)
        return t.replace(f"{self.name}_", f"{prefix}_{self.name}_")

    # --- primitives -------------------------------------------------------------------------

    def shape(self, d, fill, shade=None, off=(4, 3), light=None, loff=(-3, -3), stroke=INK, sw=OUT,
              extra=""):
        """A filled path with the shade tone cut in on the side of `off` and an ink outline."""
        rule = ' fill-rule="evenodd" clip-rule="evenodd"' if "evenodd" in extra else ""
        if shade:
            cid = self.uid("c")
            self.defs_add(f'<clipPath id="{cid}"><path d="{d}"{rule}/></clipPath>')
            self.add(f'<path d="{d}" fill="{shade}"{rule}/>')
            self.add(f'<g clip-path="url(#{cid})"><path d="{d}" fill="{fill}"{rule} '
                     f'transform="translate({-off[0]},{-off[1]})"/></g>')
        else:
            self.add(f'<path d="{d}" fill="{fill}"{rule}/>')
        if light:
            self.highlight(d, light, loff, rule=rule)
        if stroke:
            self.add(f'<path d="{d}" fill="none" stroke="{stroke}" stroke-width="{sw}" '
                     f'stroke-linejoin="round" stroke-linecap="round" {extra}/>')
        return self

    def highlight(self, d, color, loff=(-3, -3), opacity=0.6, rule=""):
        """A pale rim on the lit side: the shape minus itself shifted towards the light."""
        cid = self.uid("c")
        mid = self.uid("m")
        self.defs_add(f'<clipPath id="{cid}"><path d="{d}"{rule}/></clipPath>')
        self.defs_add(f'<mask id="{mid}"><rect x="-9999" y="-9999" width="99999" height="99999" fill="#fff"/>'
                      f'<path d="{d}" fill="#000"{rule} transform="translate({-loff[0]},{-loff[1]})"/></mask>')
        self.add(f'<g clip-path="url(#{cid})"><path d="{d}" fill="{color}" opacity="{opacity}"{rule} '
                 f'mask="url(#{mid})"/></g>')

    def line(self, d, color=INK, sw=OUT, cap="round", extra=""):
        self.add(f'<path d="{d}" fill="none" stroke="{color}" stroke-width="{sw}" '
                 f'stroke-linecap="{cap}" stroke-linejoin="round" {extra}/>')
        return self

    def fill(self, d, color, opacity=1.0, extra=""):
        op = f' opacity="{opacity}"' if opacity != 1 else ""
        self.add(f'<path d="{d}" fill="{color}"{op} {extra}/>')
        return self

    def circle(self, cx, cy, r, fill, shade=None, off=(3, 3), stroke=INK, sw=OUT, light=None):
        return self.shape(circ(cx, cy, r), fill, shade, off, light=light, stroke=stroke, sw=sw)

    def ellipse(self, cx, cy, rx, ry, fill, shade=None, off=(3, 3), stroke=INK, sw=OUT, light=None):
        return self.shape(ell(cx, cy, rx, ry), fill, shade, off, light=light, stroke=stroke, sw=sw)

    def glow(self, cx, cy, r, color, opacity=0.8, blur=None):
        fid = self.uid("g")
        b = blur if blur is not None else r / 2.5
        self.defs_add(f'<filter id="{fid}" x="-100%" y="-100%" width="300%" height="300%">'
                      f'<feGaussianBlur stdDeviation="{b:.2f}"/></filter>')
        self.add(f'<circle cx="{cx}" cy="{cy}" r="{r}" fill="{color}" opacity="{opacity}" filter="url(#{fid})"/>')

    def blur_path(self, d, color, blur, opacity=1.0):
        fid = self.uid("g")
        self.defs_add(f'<filter id="{fid}" x="-50%" y="-50%" width="200%" height="200%">'
                      f'<feGaussianBlur stdDeviation="{blur:.2f}"/></filter>')
        self.add(f'<path d="{d}" fill="{color}" opacity="{opacity}" filter="url(#{fid})"/>')

    def radial(self, stops, cx=0.5, cy=0.5, r=0.5, fx=None, fy=None):
        gid = self.uid("rg")
        fxy = ""
        if fx is not None:
            fxy = f' fx="{fx}" fy="{fy}"'
        s = "".join(f'<stop offset="{o}" stop-color="{c}" stop-opacity="{a}"/>' for o, c, a in stops)
        self.defs_add(f'<radialGradient id="{gid}" cx="{cx}" cy="{cy}" r="{r}"{fxy}>{s}</radialGradient>')
        return f"url(#{gid})"

    def linear(self, stops, x1=0, y1=0, x2=0, y2=1, units=None):
        gid = self.uid("lg")
        u = f' gradientUnits="{units}"' if units else ""
        s = "".join(f'<stop offset="{o}" stop-color="{c}" stop-opacity="{a}"/>' for o, c, a in stops)
        self.defs_add(f'<linearGradient id="{gid}" x1="{x1}" y1="{y1}" x2="{x2}" y2="{y2}"{u}>{s}</linearGradient>')
        return f"url(#{gid})"

    def group(self, transform, fn):
        self.add(f'<g transform="{transform}">')
        fn()
        self.add("</g>")


def circ(cx, cy, r):
    return ell(cx, cy, r, r)


def ell(cx, cy, rx, ry):
    return (f"M{cx - rx:.2f},{cy:.2f} A{rx:.2f},{ry:.2f} 0 1,0 {cx + rx:.2f},{cy:.2f} "
            f"A{rx:.2f},{ry:.2f} 0 1,0 {cx - rx:.2f},{cy:.2f} Z")


def poly(pts, close=True):
    s = "M" + " L".join(f"{x:.2f},{y:.2f}" for x, y in pts)
    return s + (" Z" if close else "")


def rrect(x, y, w, h, r):
    r = min(r, w / 2, h / 2)
    return (f"M{x + r:.2f},{y:.2f} H{x + w - r:.2f} A{r},{r} 0 0 1 {x + w:.2f},{y + r:.2f} "
            f"V{y + h - r:.2f} A{r},{r} 0 0 1 {x + w - r:.2f},{y + h:.2f} H{x + r:.2f} "
            f"A{r},{r} 0 0 1 {x:.2f},{y + h - r:.2f} V{y + r:.2f} A{r},{r} 0 0 1 {x + r:.2f},{y:.2f} Z")


def star(cx, cy, r_out, r_in, n, rot=0.0):
    pts = []
    for i in range(2 * n):
        a = math.radians(rot) + math.pi * i / n
        r = r_out if i % 2 == 0 else r_in
        pts.append((cx + r * math.sin(a), cy - r * math.cos(a)))
    return poly(pts)


def blob(cx, cy, r, n, jitter, rng, rot=0.0):
    """A smooth lumpy closed shape (clouds, puffs, bushes) through n points."""
    pts = []
    for i in range(n):
        a = rot + 2 * math.pi * i / n
        rr = r * (1 + rng.uniform(-jitter, jitter))
        pts.append((cx + rr * math.cos(a), cy + rr * math.sin(a)))
    return smooth(pts)


def smooth(pts, close=True, k=0.5):
    """Catmull-Rom through the points, as cubic Béziers."""
    n = len(pts)
    if n < 3:
        return poly(pts, close)
    d = f"M{pts[0][0]:.2f},{pts[0][1]:.2f}"
    rng = range(n) if close else range(n - 1)
    for i in rng:
        p0 = pts[(i - 1) % n] if close or i > 0 else pts[i]
        p1 = pts[i]
        p2 = pts[(i + 1) % n]
        p3 = pts[(i + 2) % n] if close or i + 2 < n else p2
        c1 = (p1[0] + (p2[0] - p0[0]) * k / 3, p1[1] + (p2[1] - p0[1]) * k / 3)
        c2 = (p2[0] - (p3[0] - p1[0]) * k / 3, p2[1] - (p3[1] - p1[1]) * k / 3)
        d += f" C{c1[0]:.2f},{c1[1]:.2f} {c2[0]:.2f},{c2[1]:.2f} {p2[0]:.2f},{p2[1]:.2f}"
    return d + (" Z" if close else "")


_written = []


def save(svg):
    os.makedirs(SVG_DIR, exist_ok=True)
    path = os.path.join(SVG_DIR, svg.name + ".svg")
    with open(path, "w", encoding="utf-8") as f:
        f.write(svg.text())
    _written.append(svg.name)
    return svg


def written():
    return list(_written)
