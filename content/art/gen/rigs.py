"""Builds the rig (bones + clips) of a standing figure from the part canvases in parts.py."""
import json
import os

from ink import PPU, RIG_DIR
from parts import LEG, ARM, BODY, HEAD, HAND_DY


def K(t, **kw):
    k = {"t": round(t, 4)}
    for name, v in kw.items():
        k[name] = round(v, 4) if isinstance(v, float) else v
    return k


def part_bone(name, parent, x, y, sprite, lay_w, lay_h, jx, jy, s, order, rotation=0.0):
    w = lay_w * s / PPU
    h = lay_h * s / PPU
    return {"name": name, "parent": parent, "x": round(x, 4), "y": round(y, 4), "rotation": rotation,
            "sprite": sprite, "width": round(w, 4), "height": round(h, 4),
            "pivotX": round(jx / lay_w, 4), "pivotY": round(1 - jy / lay_h, 4), "order": order}


class Figure:
    """Rest pose of a person. `kind` of the hand-held thing decides the hold and the attacks."""

    def __init__(self, rig, s, kind, weapon_px, weapon_pivot_y, arm_rest=0.0, weapon_rest=140.0,
                 weapon_front=False, extra_bones=(), trail=False, leg_spread=0.055):
        self.rig, self.s, self.kind = rig, s, kind
        self.arm_rest, self.weapon_rest = arm_rest, weapon_rest
        self.trail = trail
        u = s / PPU
        hip = (45 - LEG["jy"]) * u
        waist = hip + 1.2 * u
        self.hip, self.waist = hip, waist
        ww, wh = weapon_px
        bones = [
            {"name": "root", "parent": None, "x": 0, "y": 0, "rotation": 0, "scaleX": 1, "scaleY": 1},
            part_bone("arm_b", "root", 0.0, 0.0, f"{rig}_armb", ARM["w"], ARM["h"], ARM["jx"], ARM["jy"], s, 1),
            part_bone("leg_b", "root", leg_spread * s, hip, f"{rig}_legb", LEG["w"], LEG["h"], LEG["jx"], LEG["jy"], s, 2),
            part_bone("leg_f", "root", -leg_spread * s, hip, f"{rig}_leg", LEG["w"], LEG["h"], LEG["jx"], LEG["jy"], s, 3),
            part_bone("body", "root", 0.0, waist, f"{rig}_body", BODY["w"], BODY["h"], BODY["jx"], BODY["jy"], s, 4),
            part_bone("head", "body", -0.01 * s, (BODY["jy"] - 10) * u, f"{rig}_head", HEAD["w"], HEAD["h"],
                      HEAD["jx"], HEAD["jy"], s, 6),
            part_bone("arm_f", "body", -0.105 * s, (BODY["jy"] - 18) * u, f"{rig}_arm", ARM["w"], ARM["h"],
                      ARM["jx"], ARM["jy"], s, 9, rotation=arm_rest),
            {"name": "weapon", "parent": "arm_f", "x": 0.0, "y": round(-HAND_DY * u, 4), "rotation": weapon_rest,
             "sprite": f"{rig}_weapon", "width": round(ww / PPU, 4), "height": round(wh / PPU, 4),
             "pivotX": 0.5, "pivotY": round(weapon_pivot_y, 4), "order": 10 if weapon_front else 8},
        ]
        # the back arm hangs from the far shoulder, behind the body
        bones[1]["parent"] = "body"
        bones[1]["x"] = round(0.115 * s, 4)
        bones[1]["y"] = round((BODY["jy"] - 18) * u, 4)
        bones[1]["order"] = 0
        bones.insert(4, bones.pop(1))  # parents first: the back arm hangs from the body
        bones.extend(extra_bones)
        if trail:
            bones.append({"name": "blur", "parent": "weapon", "x": 0.0, "y": 0.0, "rotation": 0,
                          "sprite": f"{rig}_blur", "width": round(ww * 2.4 / PPU, 4), "height": round(wh * 1.1 / PPU, 4),
                          "pivotX": 0.5, "pivotY": round(weapon_pivot_y / 1.1, 4), "order": 7})
            bones.append({"name": "trail", "parent": "body", "x": round(-0.3 * s, 4), "y": round(0.16 * s, 4),
                          "rotation": 0, "sprite": f"{rig}_slash", "width": round(0.95 * s, 4),
                          "height": round(0.95 * s, 4), "pivotX": 0.5, "pivotY": 0.5, "order": 11})
        self.bones = bones
        self.clips = {}

    # --- clips ----------------------------------------------------------------------------------

    def clip(self, name, duration, loop, tracks):
        if self.trail:
            for b in ("trail", "blur"):
                if b not in tracks:
                    tracks[b] = [K(0, alpha=0.0), K(duration, alpha=0.0)]
        for b, keys in tracks.items():
            keys.sort(key=lambda k: k["t"])
            assert keys[-1]["t"] <= duration + 1e-6, (self.rig, name, b)
        self.clips[name] = {"duration": duration, "loop": loop, "tracks": tracks}

    def idle(self, d=1.2):
        s = self.s
        self.clip("dj", d, True, {
            "body": [K(0, y=0.0, scaleY=1.0), K(d / 2, y=-0.012 * s, scaleY=0.97), K(d, y=0.0, scaleY=1.0)],
            "head": [K(0, y=0.0, rotation=0.0), K(d / 2, y=-0.006 * s, rotation=-2.5), K(d, y=0.0, rotation=0.0)],
            "arm_f": [K(0, rotation=0.0), K(d / 2, rotation=5.0), K(d, rotation=0.0)],
            "arm_b": [K(0, rotation=0.0), K(d / 2, rotation=-5.0), K(d, rotation=0.0)],
            "weapon": [K(0, rotation=0.0), K(d / 2, rotation=-4.0), K(d, rotation=0.0)],
        })

    def walk(self, d=0.6, swing=30.0, arm_swing=24.0):
        s = self.s
        h = d / 2
        q = d / 4
        lean = 5.0
        bob = 0.022 * s
        arm_f = arm_swing * (0.4 if self.kind in ("shield", "polearm", "fan", "bow") else 1.0)
        self.clip("xz", d, True, {
            "leg_f": [K(0, rotation=-swing), K(h, rotation=swing), K(d, rotation=-swing)],
            "leg_b": [K(0, rotation=swing), K(h, rotation=-swing), K(d, rotation=swing)],
            "arm_f": [K(0, rotation=arm_f), K(h, rotation=-arm_f), K(d, rotation=arm_f)],
            "arm_b": [K(0, rotation=-arm_swing), K(h, rotation=arm_swing), K(d, rotation=-arm_swing)],
            "body": [K(0, y=0.0, rotation=lean), K(q, y=bob, rotation=lean), K(h, y=0.0, rotation=lean),
                     K(h + q, y=bob, rotation=lean), K(d, y=0.0, rotation=lean)],
            "head": [K(0, rotation=-lean), K(q, rotation=-lean - 2), K(h, rotation=-lean),
                     K(h + q, rotation=-lean - 2), K(d, rotation=-lean)],
            "weapon": [K(0, rotation=-6.0), K(h, rotation=6.0), K(d, rotation=-6.0)],
        })

    def throw(self, name="shoot", d=0.35):
        """A knife flung overhand with the back arm."""
        a, b = d * 0.3, d * 0.52
        self.clip(name, d, False, {
            "arm_b": [K(0, rotation=0.0), K(a, rotation=155.0), K(b, rotation=-105.0), K(d, rotation=0.0)],
            "arm_f": [K(0, rotation=0.0), K(a, rotation=25.0), K(b, rotation=-15.0), K(d, rotation=0.0)],
            "body": [K(0, rotation=0.0), K(a, rotation=-8.0), K(b, rotation=12.0), K(d, rotation=0.0)],
            "head": [K(0, rotation=0.0), K(a, rotation=4.0), K(b, rotation=-6.0), K(d, rotation=0.0)],
            "leg_f": [K(0, rotation=0.0), K(b, rotation=-18.0), K(d, rotation=0.0)],
            "leg_b": [K(0, rotation=0.0), K(b, rotation=14.0), K(d, rotation=0.0)],
        })

    def hold(self, arm_world, weapon_world, body=0.0):
        """Keys that put the front arm and the held thing at the given world angles."""
        arm_key = arm_world - body - self.arm_rest
        weapon_key = weapon_world - arm_world - self.weapon_rest
        return round(arm_key, 2), round(weapon_key, 2)

    def chop(self, name, d=0.35, windup=0.3, hit=0.55):
        """Overhead blow, forward and down."""
        s = self.s
        a, b, c = d * windup, d * hit, d * 0.8
        a1, w1 = self.hold(160.0, -75.0, -9.0)
        a2, w2 = self.hold(-70.0, 105.0, 14.0)
        a3, w3 = self.hold(-50.0, 140.0, 10.0)
        t = {
            "arm_f": [K(0, rotation=0.0), K(a, rotation=a1), K(b, rotation=a2), K(c, rotation=a3), K(d, rotation=0.0)],
            "weapon": [K(0, rotation=0.0), K(a, rotation=w1), K(b, rotation=w2), K(c, rotation=w3), K(d, rotation=0.0)],
            "body": [K(0, rotation=0.0, y=0.0), K(a, rotation=-9.0, y=0.01 * s), K(b, rotation=14.0, y=-0.02 * s),
                     K(c, rotation=10.0, y=-0.015 * s), K(d, rotation=0.0, y=0.0)],
            "head": [K(0, rotation=0.0), K(a, rotation=5.0), K(b, rotation=-8.0), K(d, rotation=0.0)],
            "arm_b": [K(0, rotation=0.0), K(a, rotation=-30.0), K(b, rotation=40.0), K(d, rotation=0.0)],
            "leg_f": [K(0, rotation=0.0), K(b, rotation=-20.0), K(d, rotation=0.0)],
            "leg_b": [K(0, rotation=0.0), K(b, rotation=16.0), K(d, rotation=0.0)],
        }
        if self.trail:
            t["trail"] = [K(0, alpha=0.0, scaleX=0.6, scaleY=0.6), K(a + 0.02, alpha=0.0, scaleX=0.7, scaleY=0.7),
                          K(b, alpha=1.0, scaleX=1.05, scaleY=1.05), K(d * 0.85, alpha=0.0, scaleX=1.15, scaleY=1.15),
                          K(d, alpha=0.0, scaleX=1.15, scaleY=1.15)]
            t["blur"] = [K(0, alpha=0.0), K(a, alpha=0.0), K(b, alpha=0.7), K(c, alpha=0.0), K(d, alpha=0.0)]
        self.clip(name, d, False, t)

    def rising(self, name, d=0.4):
        """Low backhand rising to a high forward cut."""
        a, b, c = d * 0.3, d * 0.55, d * 0.8
        a1, w1 = self.hold(40.0, -150.0, 8.0)
        a2, w2 = self.hold(-150.0, 30.0, -6.0)
        a3, w3 = self.hold(-135.0, 50.0, -4.0)
        t = {
            "arm_f": [K(0, rotation=0.0), K(a, rotation=a1), K(b, rotation=a2), K(c, rotation=a3), K(d, rotation=0.0)],
            "weapon": [K(0, rotation=0.0), K(a, rotation=w1), K(b, rotation=w2), K(c, rotation=w3), K(d, rotation=0.0)],
            "body": [K(0, rotation=0.0), K(a, rotation=8.0), K(b, rotation=-6.0), K(c, rotation=-4.0), K(d, rotation=0.0)],
            "head": [K(0, rotation=0.0), K(a, rotation=-4.0), K(b, rotation=5.0), K(d, rotation=0.0)],
            "arm_b": [K(0, rotation=0.0), K(a, rotation=35.0), K(b, rotation=-30.0), K(d, rotation=0.0)],
            "leg_f": [K(0, rotation=0.0), K(a, rotation=-22.0), K(d, rotation=0.0)],
            "leg_b": [K(0, rotation=0.0), K(a, rotation=18.0), K(d, rotation=0.0)],
        }
        if self.trail:
            t["trail"] = [K(0, alpha=0.0, scaleY=-0.6, scaleX=0.6, rotation=10.0), K(a + 0.02, alpha=0.0, scaleY=-0.7, scaleX=0.7, rotation=10.0),
                          K(b, alpha=1.0, scaleY=-1.05, scaleX=1.05, rotation=10.0), K(d * 0.85, alpha=0.0, scaleY=-1.15, scaleX=1.15, rotation=10.0),
                          K(d, alpha=0.0, scaleY=-1.0)]
        self.clip(name, d, False, t)

    def spin(self, name, d=0.45):
        """A full turn with the blade held out."""
        s = self.s
        a = d * 0.15
        a1, w1 = self.hold(-90.0, 90.0)
        t = {
            "root": [K(0, scaleX=1.0), K(a, scaleX=1.0), K(a + d * 0.17, scaleX=-1.0), K(a + d * 0.34, scaleX=1.0),
                     K(d, scaleX=1.0)],
            "arm_f": [K(0, rotation=0.0), K(a, rotation=a1), K(d * 0.7, rotation=a1), K(d, rotation=0.0)],
            "weapon": [K(0, rotation=0.0), K(a, rotation=w1), K(d * 0.7, rotation=w1), K(d, rotation=0.0)],
            "arm_b": [K(0, rotation=0.0), K(a, rotation=70.0), K(d * 0.7, rotation=70.0), K(d, rotation=0.0)],
            "body": [K(0, y=0.0), K(a + d * 0.17, y=0.03 * s), K(d * 0.7, y=0.0), K(d, y=0.0)],
        }
        if self.trail:
            tr = dict(rotation=90.0, x=0.3 * s, y=0.05 * s)
            t["trail"] = [K(0, alpha=0.0, scaleX=0.4, scaleY=1.0, **tr),
                          K(a, alpha=0.0, scaleX=0.4, scaleY=1.1, **tr),
                          K(a + d * 0.2, alpha=1.0, scaleX=0.45, scaleY=1.3, **tr),
                          K(d * 0.75, alpha=0.0, scaleX=0.5, scaleY=1.5, **tr),
                          K(d, alpha=0.0, scaleX=0.5, scaleY=1.5, **tr)]
            t["blur"] = [K(0, alpha=0.0), K(a, alpha=0.0), K(a + 0.03, alpha=0.8), K(d * 0.7, alpha=0.0), K(d, alpha=0.0)]
        self.clip(name, d, False, t)

    def thrust(self, name, d=0.3, reach=0.08, lunge=False):
        """Straight stab forward; with `lunge` the whole figure springs ahead."""
        s = self.s
        a, b, c = d * 0.28, d * 0.5, d * 0.78
        a1, w1 = self.hold(50.0, 90.0, -6.0)
        a2, w2 = self.hold(-90.0, 90.0, 14.0)
        a3, w3 = self.hold(-88.0, 90.0, 12.0)
        t = {
            "arm_f": [K(0, rotation=0.0), K(a, rotation=a1), K(b, rotation=a2), K(c, rotation=a3), K(d, rotation=0.0)],
            "weapon": [K(0, rotation=0.0), K(a, rotation=w1), K(b, rotation=w2), K(c, rotation=w3), K(d, rotation=0.0)],
            "arm_b": [K(0, rotation=0.0), K(a, rotation=-35.0), K(b, rotation=60.0), K(d, rotation=0.0)],
            "body": [K(0, rotation=0.0, y=0.0), K(a, rotation=-6.0, y=0.0), K(b, rotation=14.0, y=-0.025 * s),
                     K(c, rotation=12.0, y=-0.02 * s), K(d, rotation=0.0, y=0.0)],
            "head": [K(0, rotation=0.0), K(b, rotation=-10.0), K(d, rotation=0.0)],
            "leg_f": [K(0, rotation=0.0), K(a, rotation=10.0), K(b, rotation=-38.0), K(c, rotation=-36.0), K(d, rotation=0.0)],
            "leg_b": [K(0, rotation=0.0), K(a, rotation=-6.0), K(b, rotation=34.0), K(c, rotation=32.0), K(d, rotation=0.0)],
        }
        if lunge:
            t["root"] = [K(0, x=0.0), K(a, x=0.06 * s), K(b, x=-0.32 * s), K(c, x=-0.28 * s), K(d, x=0.0)]
        else:
            t["root"] = [K(0, x=0.0), K(a, x=0.03 * s), K(b, x=-reach * s), K(d, x=0.0)]
        if self.trail:
            t["blur"] = [K(0, alpha=0.0, scaleY=0.6), K(a, alpha=0.0, scaleY=0.6), K(b, alpha=1.0, scaleY=1.15),
                         K(c, alpha=0.3, scaleY=1.2), K(d, alpha=0.0, scaleY=1.0)]
        self.clip(name, d, False, t)

    def sweep(self, name, d=0.45):
        """A wide level swing (fans, shields)."""
        a, b = d * 0.3, d * 0.6
        t = {
            "arm_f": [K(0, rotation=0.0), K(a, rotation=110.0), K(b, rotation=-80.0), K(d * 0.8, rotation=-70.0),
                      K(d, rotation=0.0)],
            "weapon": [K(0, rotation=0.0), K(a, rotation=-40.0), K(b, rotation=30.0), K(d, rotation=0.0)],
            "body": [K(0, rotation=0.0), K(a, rotation=-10.0), K(b, rotation=14.0), K(d, rotation=0.0)],
            "head": [K(0, rotation=0.0), K(a, rotation=5.0), K(b, rotation=-7.0), K(d, rotation=0.0)],
            "arm_b": [K(0, rotation=0.0), K(a, rotation=-40.0), K(b, rotation=50.0), K(d, rotation=0.0)],
            "leg_f": [K(0, rotation=0.0), K(b, rotation=-20.0), K(d, rotation=0.0)],
            "leg_b": [K(0, rotation=0.0), K(b, rotation=16.0), K(d, rotation=0.0)],
        }
        self.clip(name, d, False, t)

    def flick(self, name="shoot", d=0.4):
        """A quick forward flick of the held thing (the fan throws darts)."""
        a, b = d * 0.35, d * 0.55
        self.clip(name, d, False, {
            "arm_f": [K(0, rotation=0.0), K(a, rotation=60.0), K(b, rotation=-55.0), K(d * 0.8, rotation=-45.0),
                      K(d, rotation=0.0)],
            "weapon": [K(0, rotation=0.0), K(a, rotation=30.0), K(b, rotation=-25.0), K(d, rotation=0.0)],
            "body": [K(0, rotation=0.0), K(a, rotation=-7.0), K(b, rotation=9.0), K(d, rotation=0.0)],
            "arm_b": [K(0, rotation=0.0), K(a, rotation=-20.0), K(b, rotation=25.0), K(d, rotation=0.0)],
        })

    def hurt(self, name="aid", d=0.3):
        s = self.s
        red, white = "#ff8a80", "#ffffff"
        tint = [K(0, tint=white), K(0.04, tint=red), K(d * 0.7, tint=red), K(d, tint=white)]
        tr = {
            "root": [K(0, x=0.0), K(0.06, x=0.07 * s), K(d, x=0.0)],
            "body": [K(0, rotation=0.0, tint=white), K(0.06, rotation=-14.0, tint=red), K(d * 0.7, rotation=-8.0, tint=red),
                     K(d, rotation=0.0, tint=white)],
            "head": [K(0, rotation=0.0, tint=white), K(0.06, rotation=-12.0, tint=red), K(d * 0.7, rotation=-6.0, tint=red),
                     K(d, rotation=0.0, tint=white)],
            "arm_f": [K(0, rotation=0.0), K(0.06, rotation=30.0), K(d, rotation=0.0)],
            "arm_b": [K(0, rotation=0.0), K(0.06, rotation=40.0), K(d, rotation=0.0)],
            "leg_f": [dict(k) for k in tint], "leg_b": [dict(k) for k in tint],
        }
        self.clip(name, d, False, tr)

    def write(self):
        # every key of a track names every property the track animates, so no player has to guess
        for clip in self.clips.values():
            for keys in clip["tracks"].values():
                props = sorted({p for k in keys for p in k if p != "t"})
                for p in props:
                    have = [k for k in keys if p in k]
                    for k in keys:
                        if p not in k:
                            k[p] = _between(have, p, k["t"])
        os.makedirs(RIG_DIR, exist_ok=True)
        data = {"bones": self.bones, "clips": self.clips}
        with open(os.path.join(RIG_DIR, self.rig + ".json"), "w", encoding="utf-8") as f:
            json.dump(data, f, ensure_ascii=False, indent=1)
            f.write("\n")
        return data


def _between(keys, p, t):
    if t <= keys[0]["t"]:
        return keys[0][p]
    if t >= keys[-1]["t"]:
        return keys[-1][p]
    for a, b in zip(keys, keys[1:]):
        if a["t"] <= t <= b["t"]:
            f = (t - a["t"]) / (b["t"] - a["t"]) if b["t"] > a["t"] else 0
            if p == "tint":
                ca = [int(a[p][i:i + 2], 16) for i in (1, 3, 5)]
                cb = [int(b[p][i:i + 2], 16) for i in (1, 3, 5)]
                return "#" + "".join(f"{round(x + (y - x) * f):02x}" for x, y in zip(ca, cb))
            return round(a[p] + (b[p] - a[p]) * f, 4)
    return keys[-1][p]
