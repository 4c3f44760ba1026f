"""The game's people: heroes, companions, enemies and the fan master. Writes part SVGs and rigs."""
import math

from ink import P, INK, OUT, Svg, save, circ, ell, poly, rrect, smooth, star
import parts as pt
from parts import head, face_base, eyes, blush, mouth
from rigs import Figure, K



# --- heads --------------------------------------------------------------------------------------

def hair_back(svg, pts_d, c="hair"):
    svg.shape(pts_d, P[c], P[c + "_d"], (5, 3), light=P[c + "_l"], loff=(-3, -3))


def head_hero0(svg):
    # swordsman: high topknot in a blue band, blue headband with long tails
    svg.line("M60,34 Q74,40 82,56", P["blue_d"], 5.5)
    svg.line("M60,34 Q74,40 82,56", P["blue"], 2.8)
    svg.line("M61,36 Q70,48 73,64", P["blue_d"], 5.5)
    svg.line("M61,36 Q70,48 73,64", P["blue"], 2.8)
    hair_back(svg, "M16,56 Q10,26 40,20 Q70,18 72,50 Q72,66 64,74 Q62,62 60,56 Z")
    svg.circle(48, 15, 10.5, P["hair"], P["hair_d"], (3, 2))
    svg.shape(rrect(41, 21, 16, 6, 2), P["blue"], P["blue_d"], (0, 2), sw=2.4)
    face_base(svg)
    # fringe with a few points
    svg.shape("M14,52 Q13,30 36,26 Q60,24 66,44 L60,40 L56,46 L50,36 L44,46 L38,36 L31,47 L26,38 L19,50 Z",
              P["hair"], P["hair_d"], (3, 3), light=P["hair_l"])
    svg.shape("M15,37 Q40,27 65,36 L65,42 Q40,33 15,43 Z", P["blue"], P["blue_d"], (0, 2), sw=2.4)
    eyes(svg, "hero")
    blush(svg)
    mouth(svg, "small")


def head_hero1(svg):
    # swordswoman: twin loops with a vermilion ribbon, long hair down the back, a gold pin
    hair_back(svg, "M16,60 Q8,22 42,18 Q74,18 74,52 Q76,78 66,90 L56,90 Q60,70 58,58 Z")
    for cx, cy in ((30, 17), (56, 14)):
        svg.shape(ell(cx, cy, 9, 8), P["hair"], P["hair_d"], (3, 2))
    svg.shape("M48,22 Q56,12 66,20 L60,26 Z", P["red"], P["red_d"], (1, 2), sw=2.2)
    svg.line("M62,22 Q72,30 76,44", P["red_d"], 5)
    svg.line("M62,22 Q72,30 76,44", P["red"], 2.6)
    face_base(svg)
    svg.shape("M14,58 Q10,28 40,24 Q64,24 67,46 Q56,36 44,38 Q30,38 22,48 Q18,52 14,58 Z",
              P["hair"], P["hair_d"], (3, 3), light=P["hair_l"])
    svg.line("M26,40 Q36,33 50,34", P["hair_l"], 1.4)
    # gold pin with a red bead
    svg.line("M56,24 L72,12", P["gold_d"], 3.4)
    svg.line("M56,24 L72,12", P["gold"], 1.8)
    svg.circle(72, 12, 3.4, P["verm"], P["verm_d"], (1, 1), sw=2)
    eyes(svg, "girl")
    blush(svg)
    mouth(svg, "lips", 33, 68)


def head_hero2(svg):
    # monk: shaved head, heavy brows, a calm strong jaw
    face_base(svg, wide=3)
    svg.shape("M13,52 Q12,24 42,22 Q70,22 70,50 Q60,34 42,33 Q24,33 13,52 Z",
              "#e6b98f", P["skin_d"], (4, 3), light="#fde2c4")
    for i, (x, y) in enumerate(((34, 28), (42, 27), (50, 28), (38, 33), (46, 33))):
        svg.circle(x, y, 1.6, P["verm_d"], None, stroke=None)
    svg.line("M21,44 L34,46", INK, 4.2)
    svg.line("M40,46 L53,43", INK, 4.2)
    for x in (28, 46):
        svg.ellipse(x, 54, 3.0, 3.8, P["hair_d"], None, stroke=None)
        svg.circle(x - 1, 52.6, 1.2, "#ffffff", None, stroke=None)
    svg.line("M36,58 Q33,62 36,63", P["skin_d"], 2)
    svg.line("M29,69 Q35,72 41,69", INK, 2.2)
    svg.line("M20,66 Q22,76 34,79 Q46,78 55,68", "#c9946a", 1.6, extra='stroke-dasharray="1.5 3"')


def head_bro0(svg):
    # scholar-healer: black gauze cap with two stiff ties, thin moustache
    hair_back(svg, "M17,56 Q12,30 40,26 Q68,26 70,52 Q70,64 64,72 Q62,60 60,56 Z")
    face_base(svg)
    svg.shape("M15,50 Q14,33 40,31 Q64,31 66,46 Q54,38 42,40 Q26,40 15,50 Z", P["hair"], P["hair_d"], (3, 3))
    svg.shape("M16,34 Q16,12 42,10 Q68,10 68,34 Q42,28 16,34 Z", P["black"], P["black_d"], (4, 3), light=P["hair_l"])
    svg.shape(rrect(30, 2, 26, 12, 5), P["black"], P["black_d"], (3, 2))
    svg.line("M64,24 L84,16", INK, 5)
    svg.line("M64,24 L84,16", P["black"], 2.6)
    svg.shape(rrect(20, 30, 46, 5, 2), P["teal"], P["teal_d"], (0, 2), sw=2.2)
    eyes(svg, "calm")
    svg.line("M26,64 Q31,62 34,65 Q37,62 42,64", INK, 1.6)
    mouth(svg, "smile", 34, 69)


def head_bro1(svg):
    # armoured guard: iron helmet with cheek guards and a red plume, a short beard
    svg.shape("M44,4 Q60,-2 72,10 Q66,10 60,16 Z", P["red"], P["red_d"], (2, 2), sw=2.4)
    face_base(svg, wide=2, ear=False)
    svg.shape("M18,64 Q22,82 38,84 Q54,82 60,66 Q50,74 40,74 Q28,74 18,64 Z", P["hair"], P["hair_d"], (2, 2))
    svg.shape("M12,46 Q10,14 42,12 Q74,12 72,48 L68,62 Q66,44 62,40 Q42,34 22,40 Q16,46 16,62 Z",
              P["steel"], P["steel_d"], (5, 3), light=P["steel_l"])
    svg.shape("M14,38 Q42,26 70,38 L70,44 Q42,33 14,44 Z", P["gold"], P["gold_d"], (0, 2), sw=2.4)
    svg.shape(rrect(38, 4, 8, 10, 2), P["gold"], P["gold_d"], (0, 1), sw=2.2)
    for x in (20, 30, 54, 64):
        svg.circle(x, 41 - (6 if 24 < x < 60 else 0), 1.6, P["gold_d"], None, stroke=None)
    eyes(svg, "angry", 28, 45, 55)
    svg.line("M29,68 L39,68", INK, 2.2)


def head_bro2(svg):
    # archer: high ponytail tied with jade, side lock, a feather
    svg.shape("M54,14 Q84,12 80,44 Q78,60 70,70 Q72,46 62,30 Z", P["hair"], P["hair_d"], (3, 2), light=P["hair_l"])
    hair_back(svg, "M17,58 Q10,24 42,20 Q70,20 72,50 Q72,64 66,72 Q62,60 60,56 Z")
    svg.shape(rrect(50, 10, 10, 10, 3), P["jade"], P["jade_d"], (0, 2), sw=2.2)
    svg.shape("M58,12 Q66,-6 74,2 Q68,6 62,14 Z", P["paper"], P["paper_d"], (1, 1), sw=2)
    face_base(svg)
    svg.shape("M14,62 Q10,28 40,25 Q64,25 67,44 Q58,34 46,34 L40,42 L34,36 Q24,40 20,50 Q16,56 14,62 Z",
              P["hair"], P["hair_d"], (3, 3), light=P["hair_l"])
    eyes(svg, "girl")
    blush(svg)
    mouth(svg, "small", 33, 68)


def head_bro3(svg):
    # spear youth: spiky hair, vermilion headband with tails
    svg.line("M62,38 Q76,42 84,34", P["verm_d"], 5)
    svg.line("M62,38 Q76,42 84,34", P["verm"], 2.6)
    hair_back(svg, "M16,56 L8,38 L20,36 L14,20 L30,24 L32,8 L44,20 L54,6 L58,22 L72,16 L68,32 L80,36 L70,46 Q72,62 64,72 Q62,60 60,56 Z")
    face_base(svg)
    svg.shape("M14,52 Q14,30 38,28 Q62,28 66,44 L58,42 L54,48 L48,38 L42,48 L36,39 L28,49 L24,40 L18,50 Z",
              P["hair"], P["hair_d"], (3, 3), light=P["hair_l"])
    svg.shape("M15,38 Q40,29 65,38 L65,44 Q40,35 15,44 Z", P["verm"], P["verm_d"], (0, 2), sw=2.4)
    eyes(svg, "hero")
    blush(svg)
    mouth(svg, "smile", 33, 68)


def head_thug(svg):
    # club bandit: brown head-wrap knotted at the back, stubble, scar
    svg.shape("M62,34 Q76,36 80,48 L72,46 Q74,56 70,60 Q64,48 60,42 Z", P["brown"], P["brown_d"], (2, 2), sw=2.4)
    face_base(svg, wide=3)
    svg.shape("M20,64 Q26,82 42,82 Q58,80 62,64 Q52,74 40,74 Q28,74 20,64 Z", "#c9956c", None, stroke=None, sw=1)
    svg.shape("M12,48 Q10,16 42,16 Q72,16 72,48 Q60,38 42,38 Q24,38 12,48 Z", P["brown"], P["brown_d"], (4, 3),
              light=P["brown_l"])
    svg.line("M16,40 Q42,28 68,40", P["brown_d"], 1.8)
    eyes(svg, "angry", 28, 46, 55)
    svg.line("M50,58 L56,66 M52,61 L55,59", P["verm_d"], 1.8)
    mouth(svg, "snarl", 35, 69)


def head_thrower(svg):
    # knife thrower: dark green hood and face cloth, narrow eyes
    svg.shape("M10,56 Q6,14 42,12 Q78,12 76,56 Q74,80 60,86 L28,86 Q12,80 10,56 Z", P["green_dk"], P["green_dkd"],
              (5, 3), light=P["green_dk_l"])
    svg.shape(ell(40, 54, 24, 22), P["skin"], P["skin_d"], (4, 3))
    svg.shape("M14,60 Q40,52 66,58 Q64,80 40,82 Q18,80 14,60 Z", P["black"], P["black_d"], (3, 2))
    svg.line("M18,64 Q40,58 62,62", P["black_d"], 1.6)
    svg.shape("M18,38 Q40,30 64,38 L64,44 Q40,36 18,44 Z", P["green_dkd"], None, sw=2.2)
    eyes(svg, "narrow", 29, 46, 52)


def head_spear(svg):
    # spearman: wide conical straw hat over a grey head-cloth
    face_base(svg)
    svg.shape("M16,50 Q14,34 40,32 Q64,32 66,48 Q54,42 42,42 Q26,42 16,50 Z", P["grey_d"], None, sw=2.4)
    eyes(svg, "angry", 28, 45, 56)
    mouth(svg, "grim", 34, 69)
    svg.shape("M-2,40 Q20,30 42,4 Q64,30 88,40 Q44,46 -2,40 Z", P["ochre"], P["ochre_d"], (4, 4), light=P["ochre_l"])
    for x in (10, 24, 60, 74):
        svg.line(f"M42,8 L{x},40", P["ochre_d"], 1.4)
    svg.line("M4,39.5 Q44,45 84,39.5", P["wood_d"], 2.4)


def head_sword(svg):
    # masked swordsman: black hood, crimson band, a mask over the lower face
    svg.line("M62,34 Q78,34 86,48", P["crimson_d"], 5)
    svg.line("M62,34 Q78,34 86,48", P["crimson"], 2.6)
    hair_back(svg, "M14,56 Q8,18 42,16 Q74,16 74,50 Q74,72 64,82 Q62,62 60,56 Z", "black")
    svg.shape(ell(40, 54, 24, 24), P["skin"], P["skin_d"], (4, 3))
    svg.shape("M12,50 Q10,20 40,20 Q68,20 70,48 Q42,40 12,50 Z", P["black"], P["black_d"], (3, 3), light=P["hair_l"])
    svg.shape("M15,36 Q40,28 67,36 L67,42 Q40,34 15,42 Z", P["crimson"], P["crimson_d"], (0, 2), sw=2.4)
    svg.shape("M14,58 Q40,52 66,58 Q66,80 40,82 Q16,80 14,58 Z", P["black"], P["black_d"], (3, 2))
    eyes(svg, "sharp", 29, 46, 51)


def head_halberd(svg):
    # halberdier: heavy horned helmet with a face guard, fierce beard
    face_base(svg, wide=4, ear=False)
    svg.shape("M16,62 Q20,90 42,90 Q64,88 66,62 Q56,74 42,74 Q28,74 16,62 Z", P["hair"], P["hair_d"], (2, 2))
    svg.shape("M6,28 Q0,10 10,2 Q10,16 20,24 Z M78,28 Q84,10 74,2 Q74,16 64,24 Z", P["paper"], P["paper_d"],
              (2, 2), sw=2.4)
    svg.shape("M10,50 Q8,14 42,12 Q76,14 74,50 L70,64 Q68,46 62,42 Q42,36 22,42 Q14,46 14,64 Z",
              P["black"], P["black_d"], (5, 3), light=P["grey_l"])
    svg.shape("M12,38 Q42,26 72,38 L72,45 Q42,33 12,45 Z", P["red"], P["red_d"], (0, 2), sw=2.4)
    svg.shape("M38,34 L46,34 L45,56 L39,56 Z", P["steel"], P["steel_d"], (2, 0), sw=2.2)
    for x in (22, 62):
        svg.circle(x, 40, 2, P["gold"], None, sw=1.4)
    eyes(svg, "angry", 28, 54, 54)
    mouth(svg, "snarl", 40, 71)


def head_boss0(svg):
    # fan master: hair in a gold crown, long brows, drooping moustache, a long beard
    hair_back(svg, "M14,60 Q6,20 42,16 Q78,18 76,54 Q80,80 68,92 L58,92 Q62,70 58,58 Z")
    svg.shape("M32,16 Q32,0 44,-2 Q56,0 56,16 Z", P["hair"], P["hair_d"], (2, 2))
    svg.shape("M30,18 L32,4 L38,10 L44,0 L50,10 L56,4 L58,18 Z", P["gold"], P["gold_d"], (2, 2), light=P["gold_l"])
    svg.circle(44, 12, 2.6, P["jade"], None, sw=1.6)
    svg.line("M20,12 L68,12", P["gold_d"], 3)
    face_base(svg)
    svg.shape("M14,52 Q12,26 42,24 Q66,24 68,46 Q58,34 46,36 Q40,40 34,36 Q20,38 14,52 Z",
              P["hair"], P["hair_d"], (3, 3), light=P["hair_l"])
    eyes(svg, "master", 28, 46, 54)
    # beard and moustache
    svg.shape("M22,66 Q26,70 36,68 Q46,70 50,66 Q52,82 40,98 Q34,88 30,80 Q22,74 22,66 Z",
              P["hair"], P["hair_d"], (3, 2), light=P["hair_l"])
    svg.shape("M36,64 Q24,64 16,76 Q26,70 36,68 Q46,70 52,78 Q48,64 36,64 Z", P["hair"], None, sw=2.2)
    svg.line("M34,72 Q38,86 40,94", P["hair_l"], 1.2)


# --- bodies -------------------------------------------------------------------------------------

def body_hero2_extras():
    def back(svg):
        pass

    def front(svg):
        # red kasaya band over the shoulder and a string of prayer beads
        svg.shape("M48,12 L62,16 L30,46 L18,44 Z", P["red"], P["red_d"], (3, 2), sw=2.6)
        svg.line("M50,18 L26,44", P["gold"], 1.8)
        for i in range(9):
            a = math.radians(200 + i * 17.5)
            x, y = 40 + 16 * math.cos(a) * -1, 14 + 14 * -math.sin(a) * -1
            svg.circle(40 + 15 * math.cos(math.radians(20 + i * 17.5)), 12 + 14 * math.sin(math.radians(20 + i * 17.5)),
                       3.0 if i != 4 else 4.2, P["wood_d"], None, sw=1.8)
    return {"back": back, "front": front}


def body_bro2_extras():
    def back(svg):
        # quiver with fletched arrows behind the right shoulder
        svg.shape("M50,4 L66,0 L74,40 L60,44 Z", P["leather"], P["leather_d"], (3, 0))
        for x, y in ((54, 0), (60, -3), (66, -1)):
            svg.shape(poly([(x - 3, y + 6), (x, y - 4), (x + 3, y + 6)]), P["paper"], P["paper_d"], (1, 0), sw=1.6)
    def front(svg):
        svg.line("M26,14 L58,42", P["leather_d"], 4)
    return {"back": back, "front": front}


def body_bro1_extras():
    def front(svg):
        # lamellar plates over the chest and a round mirror plate
        for row in range(3):
            y = 18 + row * 7
            for i in range(6):
                x = 22 + i * 6.5 + (3 if row % 2 else 0)
                if x > 56:
                    continue
                svg.shape(rrect(x, y, 6, 7, 1.6), P["steel"], P["steel_d"], (1, 1), sw=1.2)
        svg.circle(36, 26, 6, P["gold"], P["gold_d"], (1, 1), light=P["gold_l"], sw=2.2)
        svg.shape("M16,14 Q22,6 30,10 L28,20 Q20,20 16,14 Z", P["steel"], P["steel_d"], (2, 2), sw=2.2)
        svg.shape("M64,14 Q58,6 50,10 L52,20 Q60,20 64,14 Z", P["steel"], P["steel_d"], (2, 2), sw=2.2)
    return {"front": front}


def body_thug_extras():
    def front(svg):
        # open vest over a bare chest
        svg.shape("M30,11 L40,12 L50,11 L46,40 L34,40 Z", P["skin"], P["skin_d"], (2, 1), sw=2.4)
        svg.line("M36,22 Q38,24 40,22", P["skin_d"], 1.4)
    return {"front": front}


def body_halberd_extras():
    def front(svg):
        svg.shape("M18,16 Q40,6 62,16 L60,40 L20,40 Z", P["black"], P["black_d"], (5, 2), light=P["grey_l"])
        for y in (22, 30):
            svg.line(f"M21,{y} Q40,{y - 5} 59,{y}", P["grey_l"], 1.6)
        svg.shape(ell(40, 27, 8, 8), P["gold"], P["gold_d"], (2, 2), light=P["gold_l"], sw=2.4)
        svg.shape("M12,12 Q20,2 32,8 L30,22 Q16,22 12,12 Z", P["red"], P["red_d"], (2, 2), sw=2.4)
        svg.shape("M68,12 Q60,2 48,8 L50,22 Q64,22 68,12 Z", P["red"], P["red_d"], (2, 2), sw=2.4)
    return {"front": front}


def body_boss0_extras():
    def back(svg):
        # a cloak falling behind the shoulders
        svg.shape("M16,14 Q40,4 64,14 L74,78 Q40,84 8,78 Z", P["indigo_d"], "#18253f", (5, 2))
    def front(svg):
        svg.shape("M34,44 L46,44 L44,60 L36,60 Z", P["gold"], P["gold_d"], (2, 0), sw=2.2)
        svg.circle(40, 41, 4.2, P["jade"], P["jade_d"], (1, 1), sw=2)
    return {"back": back, "front": front}


# --- slash trails -------------------------------------------------------------------------------

def blur(name, core, edge, w, h):
    """Motion glow along a blade (canvas w x h px), fading towards the grip."""
    svg = Svg(name, w, h)
    g = svg.linear([(0, core, 0.95), (0.55, edge, 0.6), (1, edge, 0)], 0, 0, 0, 1)
    svg.add(f'<g transform="scale({w / 48:.4f},{h / 160:.4f})">')
    svg.blur_path("M24,2 Q40,30 36,120 L24,158 L12,120 Q8,30 24,2 Z", g, 4.0)
    svg.fill("M24,6 Q30,30 28,100 L24,130 L20,100 Q18,30 24,6 Z", core, 0.7)
    svg.add("</g>")
    return save(svg)


def slash(name, core, edge):
    """A crescent of light left by a blade, bowed towards -x."""
    svg = Svg(name, 128, 128)
    g = svg.linear([(0, edge, 0), (0.45, edge, 0.9), (1, core, 1)], 0, 0, 0, 1)
    svg.blur_path("M86,10 Q12,22 16,70 Q22,108 84,120 Q40,98 40,66 Q40,30 86,10 Z", edge, 3.5, 0.8)
    svg.fill("M86,10 Q12,22 16,70 Q22,108 84,120 Q40,98 40,66 Q40,30 86,10 Z", g)
    svg.fill("M82,14 Q24,28 24,68 Q26,100 78,116 Q34,96 34,66 Q34,34 82,14 Z", core, 0.9)
    return save(svg)


# --- people -------------------------------------------------------------------------------------

def limbs(rig, s, leg_kw, arm_kw):
    save(pt.leg(f"{rig}_leg", s, **leg_kw))
    dark = dict(leg_kw)
    dark["trouser"], dark["boot"] = dark["trouser_d"], dark["boot_d"]
    save(pt.leg(f"{rig}_legb", s, **dark))
    save(pt.arm(f"{rig}_arm", s, **arm_kw))
    dk = dict(arm_kw)
    dk["sleeve"] = dk["sleeve_d"]
    if dk.get("cuff"):
        dk["cuff"] = P["cloth_wd"] if dk["cuff"] == P["cloth_w"] else dk["cuff"]
    save(pt.arm(f"{rig}_armb", s, **dk))


def person(rig, s, head_fn, body_kw, leg_kw, arm_kw, weapon):
    limbs(rig, s, leg_kw, arm_kw)
    save(head(f"{rig}_head", s, head_fn))
    save(pt.robe_body(f"{rig}_body", s, **body_kw))
    svg, pivot = weapon
    save(svg)
    return (svg.w, svg.h), pivot


def std_leg(trouser, boot="black", wrap=None, **kw):
    return dict(trouser=P[trouser], trouser_d=P[trouser + "_d"], boot=P[boot], boot_d=P[boot + "_d"], wrap=wrap, **kw)


def std_arm(sleeve, cuff=None, **kw):
    return dict(sleeve=P[sleeve], sleeve_d=P[sleeve + "_d"], cuff=cuff, **kw)


HOLDS = {
    # kind: arm rest, weapon rest, weapon drawn over the hand
    "blade": (0.0, 118.0, False),
    "staff": (-20.0, 24.0, False),
    "polearm": (-18.0, 26.0, False),
    "fan": (-25.0, 95.0, True),
    "shield": (-30.0, 30.0, True),
    "bow": (-40.0, 40.0, True),
    "gourd": (-10.0, 10.0, True),
}


def build(rig, s, kind, wsize, wpivot, role, trail_colors=None):
    arm_rest, weapon_rest, front = HOLDS[kind]
    fig = Figure(rig, s, kind, wsize, wpivot, arm_rest=arm_rest, weapon_rest=weapon_rest,
                 weapon_front=front, trail=trail_colors is not None)
    if trail_colors:
        slash(f"{rig}_slash", *trail_colors)
        blur(f"{rig}_blur", *trail_colors, round(wsize[0] * 2.4), round(wsize[1] * 1.1))
    fig.idle(1.4 if s > 1.2 else 1.2)
    fig.walk(0.7 if s > 1.2 else 0.6)
    if role == "hero":
        fig.throw("shoot", 0.35)
        fig.chop("atk0", 0.35)
        fig.rising("atk1", 0.4)
        fig.spin("atk2", 0.45)
        fig.thrust("atk3", 0.3)
        fig.thrust("gj", 0.4, lunge=True)
    elif role == "enemy":
        if kind == "polearm":
            fig.thrust("atk1", 0.45, reach=0.12)
        elif kind == "fan":
            fig.sweep("atk1", 0.45)
        else:
            fig.chop("atk1", 0.45, windup=0.4, hit=0.62)
        if kind == "fan":
            fig.flick("shoot", 0.4)
        else:
            fig.throw("shoot", 0.4)
        fig.hurt("aid", 0.3)
    fig.write()
    return fig


def heroes():
    # young swordsman in blue
    w = pt.sword("hero0_weapon", 1, tassel=P["blue"])
    ws = person("hero0", 1, head_hero0,
                dict(c="blue", collar=P["cloth_w"], belt=P["indigo_d"], belt_d=P["hair_d"], trim=P["cloth_w"],
                     pendant="jade"),
                std_leg("indigo", wrap=P["cloth_w"]), std_arm("blue", cuff=P["cloth_w"]), w)
    build("hero0", 1, "blade", *ws, "hero", ("#ffffff", "#7fb6ff"))
    # swordswoman in red
    w = pt.sword("hero1_weapon", 1, blade="#eef3f6", guard=P["gold"], grip=P["red_d"], tassel=P["red"], length=100)
    ws = person("hero1", 1, head_hero1,
                dict(c="red", collar=P["cloth_w"], belt=P["gold"], belt_d=P["gold_d"], trim=P["gold"], long_skirt=True),
                std_leg("red", boot="black"), std_arm("red", cuff=P["gold"]), w)
    build("hero1", 1, "blade", *ws, "hero", ("#ffffff", "#ff8a6a"))
    # burly monk in ochre with an iron staff
    w = pt.staff("hero2_weapon", 1)
    ws = person("hero2", 1.06, head_hero2,
                dict(c="ochre", collar=P["cloth_w"], belt=P["wood_d"], belt_d="#4e2e18", wide=4, extras=body_hero2_extras()),
                std_leg("ochre", boot="brown", wrap=P["cloth_w"]), std_arm("ochre", cuff=P["wood_d"]), w)
    build("hero2", 1.06, "staff", *ws, "hero", ("#fff6d0", "#ffc24a"))


def companions():
    w = pt.gourd("bro0_weapon", 1)
    ws = person("bro0", 1, head_bro0, dict(c="teal", collar=P["cloth_w"], belt=P["black"], long_skirt=True, trim=P["cloth_w"]),
                std_leg("teal", boot="black"), std_arm("teal", cuff=P["cloth_w"]), w)
    build("bro0", 1, "gourd", *ws, "bro")
    w = pt.shield("bro1_weapon", 1.05)
    ws = person("bro1", 1.08, head_bro1, dict(c="brown", collar=P["steel"], belt=P["leather"], belt_d=P["leather_d"],
                                              wide=5, extras=body_bro1_extras()),
                std_leg("brown", boot="black", greave=P["steel"]), std_arm("brown", bracer=P["steel_d"], wide=False), w)
    build("bro1", 1.08, "shield", *ws, "bro")
    w = pt.bow("bro2_weapon", 1)
    ws = person("bro2", 1, head_bro2, dict(c="jade", collar=P["cloth_w"], belt=P["leather"], belt_d=P["leather_d"],
                                           extras=body_bro2_extras()),
                std_leg("jade", boot="brown"), std_arm("jade", bracer=P["leather"], wide=False), w)
    build("bro2", 1, "bow", *ws, "bro")
    w = pt.spear("bro3_weapon", 1, length=146)
    ws = person("bro3", 0.96, head_bro3, dict(c="verm", collar=P["cloth_w"], belt=P["black"], trim=P["gold"]),
                std_leg("indigo", boot="black", wrap=P["cloth_w"]), std_arm("verm", cuff=P["gold"], wide=False), w)
    build("bro3", 0.96, "polearm", *ws, "bro")


def enemies():
    w = pt.club("enemy_thug_weapon", 1.05)
    ws = person("enemy_thug", 1.06, head_thug, dict(c="brown", collar=P["skin"], belt=P["verm_d"], belt_d="#6a1a16", wide=4,
                                                    extras=body_thug_extras()),
                std_leg("earth", boot="brown", wrap=P["paper_d"]), std_arm("brown", bare=True, bracer=P["leather"]), w)
    build("enemy_thug", 1.06, "blade", *ws, "enemy")
    w = pt.dagger("enemy_thrower_weapon", 1.1)
    ws = person("enemy_thrower", 1, head_thrower, dict(c="green_dk", collar=P["black"], belt=P["black"],
                                                       pendant=None, trim=P["black"]),
                std_leg("green_dk", boot="black", wrap=P["black"]), std_arm("green_dk", bracer=P["black"], wide=False), w)
    build("enemy_thrower", 1, "blade", *ws, "enemy")
    w = pt.spear("enemy_spear_weapon", 1, length=170, tassel=P["verm"])
    ws = person("enemy_spear", 1.02, head_spear, dict(c="grey", collar=P["cloth_w"], belt=P["indigo_d"], belt_d=P["hair_d"]),
                std_leg("grey", boot="black", wrap=P["cloth_w"]), std_arm("grey", cuff=P["cloth_w"], wide=False), w)
    build("enemy_spear", 1.02, "polearm", *ws, "enemy")
    w = pt.sword("enemy_sword_weapon", 1, blade="#e4e8ec", guard=P["steel_d"], grip=P["crimson"], tassel=P["crimson"])
    ws = person("enemy_sword", 1.02, head_sword, dict(c="black", collar=P["crimson"], belt=P["crimson"], belt_d=P["crimson_d"],
                                                      trim=P["crimson"]),
                std_leg("black", boot="black", wrap=P["crimson"]), std_arm("black", cuff=P["crimson"]), w)
    build("enemy_sword", 1.02, "blade", *ws, "enemy")
    w = pt.halberd("enemy_halberd_weapon", 1.1)
    ws = person("enemy_halberd", 1.18, head_halberd, dict(c="red", collar=P["black"], belt=P["gold"], belt_d=P["gold_d"], wide=6,
                                                          extras=body_halberd_extras()),
                std_leg("black", boot="black", greave=P["steel"]), std_arm("red", bracer=P["black"], wide=False), w)
    build("enemy_halberd", 1.18, "polearm", *ws, "enemy")
    w = pt.fan("boss0_weapon", 1.4)
    ws = person("boss0", 1.5, head_boss0, dict(c="purple", collar=P["gold_l"], belt=P["gold"], belt_d=P["gold_d"],
                                               trim=P["gold"], long_skirt=True, wide=3, extras=body_boss0_extras()),
                std_leg("purple", boot="black"), std_arm("purple", cuff=P["gold"]), w)
    build("boss0", 1.5, "fan", *ws, "enemy")


if __name__ == "__main__":
    import sys
    which = sys.argv[1:] or ["heroes", "companions", "enemies"]
    for w in which:
        globals()[w]()
