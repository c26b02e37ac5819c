#!/usr/bin/env python3
"""Writes the act 1 cast art: costume parts and heads for the skins on the two rigs, and the
head-and-shoulders portraits. It writes SVGs only: the skins that use them are written by hand in
content/rigs/lia.rig.json and bruno.rig.json.

Run from the repository root: python3 tools/art/act1/make_cast.py
then bake: dotnet run --project tools/ArtBaker -- tools/art content/art
Parts follow the rigs' layout (see docs/art.md): limbs hang from their joint at the top centre,
heads stand on the neck at the bottom centre, figures face right.
"""
import json
import os
import re

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", "..", ".."))
OUT = 'stroke="#2b1f1c" stroke-width="4" stroke-linejoin="round"'


def write(rel, w, h, body, comment):
    path = os.path.join(ROOT, "tools/art", rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        f.write(f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {w} {h}">\n'
                f'  <!-- {comment} -->\n  {body}\n</svg>\n')


# ------------------------------------------------------------------ bodies
# Each look: top, top_shade, sleeve ("long", "short"), legs ("trousers", "shorts", "skirt"), bottom, shoes, skin, extra

def lia_torso(k, wide=False):
    """Lia-rig torso 130 x 220 with the hip joint at (65, 175)."""
    b = [f'<path d="M34,150 L96,150 L102,196 C90,206 40,206 28,196 Z" fill="{k["bottom"]}" {OUT}/>']
    if k["legs"] == "skirt":
        b = [f'<path d="M30,146 L100,146 L112,210 C90,218 40,218 18,210 Z" fill="{k["bottom"]}" {OUT}/>']
    b.append(f'<path d="M40,18 C54,10 76,10 90,18 L104,30 C110,60 104,100 100,154 L30,154 C26,100 20,60 26,30 Z" fill="{k["top"]}" {OUT}/>')
    b.append(f'<path d="M52,14 C58,24 72,24 78,14" fill="none" stroke="{k["top_shade"]}" stroke-width="5" stroke-linecap="round"/>')
    b.append(f'<path d="M84,40 C92,80 92,120 90,150" fill="none" stroke="{k["top_shade"]}" stroke-width="6" stroke-linecap="round" opacity="0.8"/>')
    b.append(k.get("extra", ""))
    return "".join(b)


def bruno_torso(k):
    """Bruno-rig torso 160 x 230 with the hip joint at (80, 180)."""
    b = [f'<path d="M38,150 L122,150 L128,206 C110,216 50,216 32,206 Z" fill="{k["bottom"]}" {OUT}/>']
    if k["legs"] == "skirt":
        b = [f'<path d="M30,146 L130,146 L142,214 C110,224 50,224 18,214 Z" fill="{k["bottom"]}" {OUT}/>']
    b.append(f'<path d="M44,16 C62,8 98,8 116,16 L134,30 C146,70 146,120 134,156 L26,156 C14,120 14,70 26,30 Z" fill="{k["top"]}" {OUT}/>')
    b.append(f'<path d="M60,14 C68,26 92,26 100,14" fill="none" stroke="{k["top_shade"]}" stroke-width="5" stroke-linecap="round"/>')
    b.append(f'<path d="M112,40 C122,80 122,120 118,150" fill="none" stroke="{k["top_shade"]}" stroke-width="6" stroke-linecap="round" opacity="0.8"/>')
    b.append(k.get("extra", ""))
    return "".join(b)


def upper_arm(k, w):
    x, rw = (5, 28) if w == 38 else (6, 30)
    if k["sleeve"] == "short":
        return (f'<rect x="{x+2}" y="3" width="{rw-4}" height="98" rx="{(rw-4)/2}" fill="{k["skin"]}" {OUT}/>'
                f'<rect x="{x}" y="3" width="{rw}" height="46" rx="{rw/2}" fill="{k["top"]}" {OUT}/>')
    return (f'<rect x="{x}" y="3" width="{rw}" height="98" rx="{rw/2}" fill="{k.get("sleeve_color", k["top"])}" {OUT}/>'
            f'<path d="M{x+rw-9},12 L{x+rw-5},12 L{x+rw-5},90 L{x+rw-9},90 Z" fill="{k["top_shade"]}" opacity="0.5"/>')


def forearm(k, w):
    arm = k["skin"] if k["sleeve"] == "short" or k.get("rolled") else k.get("sleeve_color", k["top"])
    cuff = "" if arm == k["skin"] else f'<rect x="{w/2-14}" y="66" width="28" height="14" rx="4" fill="{k.get("cuff", k["top_shade"])}" {OUT}/>'
    return (f'<rect x="{w/2-12}" y="3" width="24" height="80" rx="12" fill="{arm}" {OUT}/>{cuff}'
            f'<path d="M{w/2-11},80 C{w/2-14},92 {w/2-12},104 {w/2-1},106 C{w/2+10},108 {w/2+15},98 {w/2+13},86 L{w/2+17},82 '
            f'C{w/2+19},78 {w/2+15},74 {w/2+11},78 L{w/2+10},80 Z" fill="{k["skin"]}" {OUT}/>')


def thigh(k, w):
    x, rw = (4, 36) if w == 44 else (5, 40)
    if k["legs"] in ("shorts",):
        return (f'<rect x="{x+2}" y="3" width="{rw-4}" height="119" rx="{(rw-4)/2}" fill="{k["skin"]}" {OUT}/>'
                f'<rect x="{x}" y="3" width="{rw}" height="70" rx="12" fill="{k["bottom"]}" {OUT}/>')
    if k["legs"] == "skirt":
        return f'<rect x="{x+2}" y="3" width="{rw-4}" height="119" rx="{(rw-4)/2}" fill="{k.get("stockings", k["skin"])}" {OUT}/>'
    return (f'<rect x="{x}" y="3" width="{rw}" height="119" rx="{rw/2}" fill="{k["bottom"]}" {OUT}/>'
            f'<path d="M{x+rw-10},14 L{x+rw-6},14 L{x+rw-6},107 L{x+rw-10},107 Z" fill="#1a1418" opacity="0.25"/>')


def shin(k):
    leg = k["bottom"] if k["legs"] == "trousers" else k.get("stockings", k["skin"])
    return (f'<rect x="7" y="3" width="36" height="110" rx="18" fill="{leg}" {OUT}/>'
            f'<path d="M6,98 L44,98 C58,100 70,106 70,117 L70,126 L6,126 Z" fill="{k["shoes"]}" {OUT}/>'
            f'<path d="M6,121 L70,121 L70,127 L6,127 Z" fill="{k.get("sole", "#3a2a22")}" {OUT}/>')


LIA_SIZES = {"torso": (130, 220, 0, 65), "upper_arm": (38, 104, 0, -38), "forearm": (40, 110, 0, -45),
             "thigh": (44, 125, 0, -50.5), "shin": (74, 132, 12, -56)}
BRUNO_SIZES = {"torso": (160, 230, 0, 65), "upper_arm": (42, 104, 0, -38), "forearm": (42, 110, 0, -45),
               "thigh": (50, 125, 0, -50.5), "shin": (74, 132, 12, -56)}

SKIN_LIGHT, SKIN_WARM, SKIN_OLIVE, SKIN_OLD = "#f3c9a5", "#e8b48e", "#d9a27a", "#e2b08a"

LOOKS = {
    # lia rig
    "marta": dict(rig="lia", top="#f4efe6", top_shade="#d8cfc0", sleeve="long", rolled=True, legs="trousers", bottom="#3a3440",
                  shoes="#5a3226", skin=SKIN_WARM,
                  extra=f'<path d="M38,60 L92,60 L96,154 L34,154 Z" fill="#2f6f80" {OUT}/><path d="M46,60 L48,30 M84,60 L82,30" stroke="#2f6f80" stroke-width="5"/>'
                        f'<rect x="50" y="100" width="30" height="20" rx="3" fill="#255a68" {OUT}/>'),
    "teo": dict(rig="lia", top="#5a8a7a", top_shade="#44705f", sleeve="long", legs="trousers", bottom="#2e3a5a", shoes="#f4f1ea",
                sole="#b9b2a6", skin=SKIN_WARM,
                extra=f'<path d="M40,110 L92,110 L96,140 L36,140 Z" fill="#44705f" {OUT}/><path d="M58,20 L56,60 M72,20 L74,56" stroke="#f4efe6" stroke-width="3" stroke-linecap="round"/>'),
    "giulia": dict(rig="lia", top="#e9a0a0", top_shade="#cf8484", sleeve="short", legs="shorts", bottom="#c9b28e", shoes="#7a4a2a",
                   skin=SKIN_LIGHT,
                   extra=f'<path d="M36,24 L96,120" stroke="#3a3440" stroke-width="5"/><rect x="84" y="110" width="30" height="24" rx="5" fill="#3a3440" {OUT}/><circle cx="99" cy="122" r="6" fill="#8fc3e0"/>'),
    "elena": dict(rig="lia", top="#f4e3c1", top_shade="#d8c3a0", sleeve="short", legs="skirt", bottom="#f4e3c1", shoes="#4f8069",
                  skin=SKIN_OLIVE,
                  extra=f'<path d="M36,70 L94,70 L98,196 L32,196 Z" fill="#4f8069" {OUT}/><path d="M40,70 L44,28 M88,70 L86,28" stroke="#4f8069" stroke-width="5"/>'
                        f'<circle cx="60" cy="100" r="7" fill="#e2485d"/><circle cx="72" cy="96" r="6" fill="#f2c76b"/>'),
    "piero": dict(rig="lia", top="#f4efe6", top_shade="#2f6f80", sleeve="short", legs="shorts", bottom="#c9603f", shoes="#f4f1ea",
                  sole="#2f6f80", skin=SKIN_WARM,
                  extra="".join(f'<rect x="28" y="{40+i*24}" width="76" height="10" fill="#2f6f80"/>' for i in range(5))),
    "travel": dict(rig="lia", top="#6b7a4a", top_shade="#55623a", sleeve="long", legs="trousers", bottom="#3f5f8f", shoes="#7a4a2a",
                   skin=SKIN_LIGHT, cuff="#55623a"),
    # bruno rig
    "pina": dict(rig="bruno", top="#a88fc0", top_shade="#8c74a4", sleeve="long", rolled=True, legs="skirt", bottom="#a88fc0",
                 shoes="#7a2e34", skin=SKIN_OLD, stockings="#d9b8a0",
                 extra="".join(f'<circle cx="{40+(i%5)*20}" cy="{36+(i//5)*24}" r="4" fill="#f4efe6" opacity="0.8"/>' for i in range(25))),
    "dario": dict(rig="bruno", top="#2a3350", top_shade="#1e2640", sleeve="long", legs="trousers", bottom="#2a3350", shoes="#1a1418",
                  skin=SKIN_LIGHT, cuff="#f4efe6",
                  extra=f'<path d="M62,14 L80,60 L98,14 Z" fill="#f4efe6" {OUT}/><path d="M76,22 L84,22 L88,70 L80,82 L72,70 Z" fill="#7a2e34" {OUT}/>'
                        f'<path d="M62,16 L80,84 L66,150 M98,16 L80,84" fill="none" stroke="#1e2640" stroke-width="4"/><circle cx="84" cy="110" r="4" fill="#1e2640"/>'),
    "ugo": dict(rig="bruno", top="#2f3f6f", top_shade="#24305a", sleeve="long", legs="trousers", bottom="#6e5a4c", shoes="#1a1418",
                skin=SKIN_OLIVE,
                extra="".join(f'<rect x="26" y="{44+i*26}" width="108" height="8" fill="#f4efe6" opacity="0.85"/>' for i in range(4))),
    "franco": dict(rig="bruno", top="#f4efe6", top_shade="#d8cfc0", sleeve="long", rolled=True, legs="trousers", bottom="#1a1418",
                   shoes="#1a1418", skin=SKIN_OLIVE,
                   extra=f'<path d="M40,24 L70,30 L80,64 L90,30 L120,24 L128,40 C134,80 132,120 128,156 L32,156 C28,120 26,80 32,40 Z" fill="#1a1418" {OUT}/>'
                         f'<path d="M70,14 L80,24 L90,14 L90,30 L80,24 L70,30 Z" fill="#7a2e34" {OUT}/>'
                         f'<path d="M34,150 L126,150 L130,214 L30,214 Z" fill="#f4efe6" {OUT}/>'),
    "sandro": dict(rig="bruno", top="#8fb0d0", top_shade="#6f90b0", sleeve="short", legs="trousers", bottom="#2f3f6f", shoes="#1a1418",
                   skin=SKIN_WARM,
                   extra=f'<path d="M40,24 L120,150" stroke="#5a3226" stroke-width="7"/><rect x="96" y="126" width="50" height="44" rx="6" fill="#7a4a2a" {OUT}/>'
                         f'<rect x="50" y="50" width="22" height="14" rx="2" fill="#f2c76b"/>'),
}


def travel_torso(k):
    """Lia's travel coat: a parka to the hips with her backpack on her back (left of the body)."""
    d = 30  # the body is drawn 30 px right of the image centre to leave room for the pack
    return (f'<path d="M{34+d},150 L{96+d},150 L{102+d},196 C{90+d},206 {40+d},206 {28+d},196 Z" fill="{k["bottom"]}" {OUT}/>'
            f'<rect x="8" y="26" width="58" height="150" rx="16" fill="#c9603f" {OUT}/><rect x="14" y="96" width="44" height="50" rx="8" fill="#a94c33" {OUT}/>'
            f'<rect x="6" y="16" width="40" height="22" rx="10" fill="#6e5a4c" {OUT}/>'
            f'<path d="M{38+d},18 C{54+d},8 {76+d},8 {92+d},18 L{106+d},30 C{114+d},70 {110+d},130 {108+d},190 L{22+d},190 C{20+d},130 {18+d},70 {24+d},30 Z" fill="{k["top"]}" {OUT}/>'
            f'<path d="M{50+d},12 C{58+d},26 {74+d},26 {82+d},12" fill="#c9b28e" {OUT}/>'
            f'<path d="M{65+d},26 L{65+d},190" stroke="{k["top_shade"]}" stroke-width="4"/>'
            f'<rect x="{74+d}" y="120" width="26" height="22" rx="4" fill="{k["top_shade"]}" {OUT}/>'
            f'<path d="M{48+d},20 C{62+d},60 {70+d},100 {72+d},140" fill="none" stroke="#8c3a2e" stroke-width="8" stroke-linecap="round"/>'
            f'<path d="M{90+d},40 C{98+d},90 {98+d},140 {96+d},186" fill="none" stroke="{k["top_shade"]}" stroke-width="6" stroke-linecap="round" opacity="0.8"/>')


# ------------------------------------------------------------------ heads

def lia_head(skin, hair_back, hair_front, brows, extra="", comment=""):
    return ("".join([
        hair_back,
        f'<rect x="52" y="108" width="26" height="50" rx="8" fill="{skin}" {OUT}/>',
        f'<path d="M46,60 C44,30 70,18 94,22 C116,26 126,46 124,70 L128,80 L122,86 C120,104 108,122 88,124 C66,126 50,110 46,90 Z" fill="{skin}" {OUT}/>',
        f'<ellipse cx="58" cy="80" rx="9" ry="12" fill="{skin}" {OUT}/>',
        '<ellipse cx="104" cy="98" rx="9" ry="5" fill="#f29a8a" opacity="0.55"/>',
        hair_front,
        f'<path d="M100,62 C106,58 114,58 118,62" fill="none" stroke="{brows}" stroke-width="4" stroke-linecap="round"/>',
        f'<path d="M74,60 C80,56 88,56 92,60" fill="none" stroke="{brows}" stroke-width="4" stroke-linecap="round"/>',
        extra]), comment)


def bruno_head(skin, hair_back, hair_front, brows, extra=""):
    return "".join([
        hair_back,
        f'<rect x="52" y="112" width="34" height="56" rx="10" fill="{skin}" {OUT}/>',
        f'<path d="M44,70 C40,34 68,16 96,18 C122,20 136,42 134,70 L140,84 L132,90 C130,112 116,130 92,132 C66,134 48,116 44,94 Z" fill="{skin}" {OUT}/>',
        f'<ellipse cx="56" cy="84" rx="10" ry="13" fill="{skin}" {OUT}/>',
        hair_front,
        f'<path d="M96,66 C104,60 116,60 124,64" fill="none" stroke="{brows}" stroke-width="5" stroke-linecap="round"/>',
        f'<path d="M70,66 C76,62 84,62 88,66" fill="none" stroke="{brows}" stroke-width="5" stroke-linecap="round"/>',
        extra])


def hair(d, color, w=4):
    return f'<path d="{d}" fill="{color}" stroke="#2b1f1c" stroke-width="{w}" stroke-linejoin="round"/>'


def curls(points, r, color):
    return "".join(f'<circle cx="{x}" cy="{y}" r="{r}" fill="{color}" {OUT}/>' for x, y in points)


HEADS = {
    "marta": ("lia", *lia_head(SKIN_WARM,
        hair("M34,32 C42,6 100,0 120,24 C130,40 128,60 122,74 L44,80 C36,64 30,46 34,32 Z", "#2e1d18") + curls([(40, 18)], 20, "#2e1d18"),
        hair("M34,38 C50,10 100,8 120,28 C124,38 124,48 122,56 C104,42 84,38 66,42 C58,50 50,56 44,64 Z", "#2e1d18")
        + '<circle cx="58" cy="96" r="4" fill="#e8c36a" stroke="#2b1f1c" stroke-width="2"/>', "#2e1d18", "",
        "Marta's head: dark hair pinned up in a bun, gold earrings")),
    "teo": ("lia", *lia_head(SKIN_WARM, "",
        hair("M40,46 C36,18 60,6 86,8 C104,6 122,14 128,34 L118,30 L122,46 L108,34 L106,48 L94,36 L86,50 L76,36 L66,52 L58,40 L48,64 Z", "#1e1a1a"),
        "#1e1a1a", "", "Teo's head: short untidy black hair")),
    "giulia": ("lia", *lia_head(SKIN_LIGHT,
        hair("M30,30 C44,4 100,2 118,26 C124,38 124,50 122,58 L40,92 C28,76 24,48 30,30 Z", "#e8c36a") + hair("M34,44 C12,54 8,96 22,128 C34,108 38,86 44,64 Z", "#e8c36a"),
        hair("M30,34 C48,8 98,6 118,28 C122,36 124,44 122,52 C104,40 84,34 64,38 C56,46 48,54 44,62 Z", "#e8c36a")
        + hair("M14,40 C30,24 60,16 96,16 C120,16 136,24 140,34 C110,30 60,32 14,40 Z", "#e8d6a0", 3)
        + '<path d="M40,22 C60,-6 110,-4 122,24" fill="#e8d6a0" stroke="#2b1f1c" stroke-width="3"/><path d="M44,20 C70,14 100,14 120,22" stroke="#c2327a" stroke-width="5" fill="none"/>',
        "#b8943a", "", "Giulia's head: blonde ponytail under a straw hat")),
    "elena": ("lia", *lia_head(SKIN_OLIVE,
        hair("M30,28 C44,4 100,0 118,26 C128,44 126,66 120,80 L40,96 C28,80 22,46 30,28 Z", "#9a4a2a") + curls([(36, 88)], 16, "#9a4a2a"),
        hair("M30,34 C48,8 98,6 118,28 C124,38 124,48 122,56 C104,44 88,38 72,42 C62,50 52,56 44,64 Z", "#9a4a2a")
        + '<path d="M34,34 C60,16 100,14 120,28" fill="none" stroke="#4f8069" stroke-width="8" stroke-linecap="round"/>',
        "#6e3420", "", "Elena's head: auburn hair in a low bun under a green band")),
    "piero": ("lia", *lia_head(SKIN_WARM, "",
        hair("M40,52 C36,22 62,8 90,10 C112,10 126,24 126,44 C112,34 96,30 80,32 C66,36 54,44 48,66 Z", "#6e4a2a"),
        "#6e4a2a", "".join(f'<circle cx="{x}" cy="{y}" r="2" fill="#c48c68"/>' for x, y in [(96, 92), (104, 88), (110, 94), (84, 90)]),
        "Piero's head: a boy with short brown hair and freckles")),
    "nadia": ("lia", *lia_head(SKIN_LIGHT,
        hair("M30,24 C44,2 100,0 120,26 C130,44 128,80 124,112 L36,116 C22,96 18,46 30,24 Z", "#141214"),
        hair("M30,30 C48,6 98,4 120,28 C126,40 128,52 126,60 L44,60 L40,100 C30,92 22,50 30,30 Z", "#141214")
        + '<rect x="66" y="62" width="30" height="22" rx="6" fill="none" stroke="#c23a3a" stroke-width="4"/><rect x="100" y="62" width="26" height="22" rx="6" fill="none" stroke="#c23a3a" stroke-width="4"/><path d="M96,70 L100,70" stroke="#c23a3a" stroke-width="4"/>',
        "#141214", "", "Nadia's head: a sharp black bob with a straight fringe and red glasses")),
    "mamma": ("lia", *lia_head("#eec0a0",
        hair("M32,30 C44,6 100,2 120,28 C128,44 126,66 120,84 L42,90 C30,74 26,48 32,30 Z", "#6e5a4c"),
        hair("M32,36 C50,10 98,8 120,30 C124,40 124,50 122,58 C106,44 90,40 76,44 C64,52 54,58 46,66 Z", "#6e5a4c")
        + '<path d="M60,20 C76,14 96,14 110,22" stroke="#b8b4ae" stroke-width="5" fill="none" stroke-linecap="round"/><circle cx="58" cy="96" r="4" fill="#f4efe6" stroke="#2b1f1c" stroke-width="2"/>',
        "#5a4a3c", "", "Mamma's head: short brown hair going grey, pearl earrings")),
}

BRUNO_HEADS = {
    "pina": (bruno_head(SKIN_OLD, curls([(52, 40), (48, 64)], 16, "#d8d4ce"),
        curls([(64, 24), (86, 16), (108, 18), (126, 30), (60, 46)], 15, "#d8d4ce")
        + '<circle cx="79" cy="76" r="14" fill="none" stroke="#2b1f1c" stroke-width="3"/><circle cx="108" cy="76" r="15" fill="none" stroke="#2b1f1c" stroke-width="3"/><path d="M93,74 L94,74" stroke="#2b1f1c" stroke-width="3"/>'
        + '<circle cx="56" cy="100" r="4" fill="#f4efe6" stroke="#2b1f1c" stroke-width="2"/>', "#a8a49e"),
        "Pina's head: tight grey curls, round glasses, pearl earrings"),
    "dario": (bruno_head(SKIN_LIGHT, "",
        hair("M44,60 C40,26 70,10 100,12 C126,14 140,32 138,58 C124,42 104,34 84,38 C72,40 60,46 52,70 L46,80 Z", "#2a2220")
        + '<path d="M70,28 C90,22 110,24 126,34" stroke="#4a3c38" stroke-width="4" fill="none"/>', "#2a2220"),
        "Dario's head: dark hair combed back with a side part"),
    "ugo": (bruno_head(SKIN_OLIVE, "",
        hair("M40,58 C38,22 70,4 98,6 C126,8 142,26 140,58 Z", "#2f3f6f") + '<rect x="38" y="46" width="104" height="16" rx="6" fill="#24305a" stroke="#2b1f1c" stroke-width="4"/>'
        + hair("M60,102 C62,126 80,142 100,140 C120,138 136,122 136,102 C126,110 112,114 98,112 C86,114 72,110 60,102 Z", "#e8e4dc"),
        "#e8e4dc"),
        "Ugo's head: a navy knit cap and a white beard"),
    "franco": (bruno_head(SKIN_OLIVE, "",
        hair("M44,64 C40,30 68,12 98,14 C124,16 138,32 136,56 C122,44 104,40 86,40 C70,42 58,50 50,70 Z", "#3a2a22")
        + '<path d="M100,102 C108,96 124,96 132,102 C126,108 108,108 100,102 Z" fill="#3a2a22" stroke="#2b1f1c" stroke-width="3"/>', "#3a2a22"),
        "Franco's head: dark hair combed flat and a thin moustache"),
    "sandro": (bruno_head(SKIN_WARM, "",
        hair("M44,72 C42,50 48,40 56,38 L58,62 Z", "#6e5a4c")
        + hair("M46,52 L136,48 L138,30 C118,12 70,12 50,26 Z", "#2f4f7f") + hair("M112,46 L148,52 L146,58 L110,54 Z", "#1e3050", 3)
        + '<rect x="82" y="28" width="18" height="12" rx="2" fill="#f2c76b"/>', "#6e5a4c"),
        "Sandro's head: the postman's blue cap"),
}


# ------------------------------------------------------------------ portraits

def inner(rel):
    text = open(os.path.join(ROOT, "tools/art", rel), encoding="utf-8").read()
    body = text[text.index(">", text.index("<svg")) + 1: text.rindex("</svg>")]
    return re.sub(r"<!--.*?-->", "", body, flags=re.S)


def portrait(name, head_rel, eyes_rel, mouth_rel, head_size, eyes_at, mouth_at, look, bg):
    """Head and shoulders, 360 x 400: the rig head drawn twice its size over the shoulders."""
    hw, hh = head_size
    s = 2.0
    hx, hy = 180 - hw * s / 2 + 10, 400 - hh * s - 70
    top, shade = look["top"], look["top_shade"]
    shoulders = (f'<path d="M20,400 C20,330 70,300 130,296 L230,296 C290,300 340,330 340,400 Z" fill="{top}" {OUT}/>'
                 f'<path d="M250,310 C290,330 310,360 312,400" fill="none" stroke="{shade}" stroke-width="10" stroke-linecap="round"/>'
                 f'{look.get("portrait_extra", "")}')
    body = (f'<rect x="0" y="0" width="360" height="400" rx="28" fill="{bg}"/>'
            f'<circle cx="180" cy="170" r="150" fill="#fdf6ec" opacity="0.25"/>' + shoulders +
            f'<g transform="translate({hx:.1f} {hy:.1f}) scale({s})">{inner(head_rel)}'
            f'<g transform="translate({eyes_at[0]} {eyes_at[1]})">{inner(eyes_rel)}</g>'
            f'<g transform="translate({mouth_at[0]} {mouth_at[1]})">{inner(mouth_rel)}</g></g>')
    write(f"portraits/{name}.svg", 360, 400, body, f"{name}'s portrait: head and shoulders")


PORTRAIT_LOOKS = {
    "lia": LOOKS["travel"], "marta": LOOKS["marta"], "teo": LOOKS["teo"], "pina": LOOKS["pina"], "dario": LOOKS["dario"],
    "franco": LOOKS["franco"],
    "bruno": dict(top="#7a4e2e", top_shade="#5c3820", portrait_extra=f'<path d="M150,296 L180,340 L210,296 Z" fill="#f1ede4" {OUT}/>'),
    "nadia": dict(top="#1e1a1e", top_shade="#3a3440", portrait_extra=f'<rect x="140" y="280" width="80" height="40" rx="14" fill="#1e1a1e" {OUT}/>'),
    "mamma": dict(top="#c9765a", top_shade="#a95c44", portrait_extra='<circle cx="180" cy="330" r="6" fill="#f4efe6"/><circle cx="180" cy="362" r="6" fill="#f4efe6"/>'),
}
BACKGROUNDS = {"lia": "#8fc3e0", "bruno": "#e8c36a", "marta": "#f2c76b", "teo": "#cfe9ee", "pina": "#e9a0a0",
               "dario": "#b7bdc8", "nadia": "#3d8ea5", "mamma": "#f6dcb8", "franco": "#a9cfa4"}


def main():
    for name, k in LOOKS.items():
        lia = k["rig"] == "lia"
        sizes = LIA_SIZES if lia else BRUNO_SIZES
        part_dir = "lia/travel" if name == "travel" else name
        if name == "travel":
            torso_w, torso_h = 190, 220
            write(f"rigs/{part_dir}/torso.svg", torso_w, torso_h, travel_torso(k), "Lia travelling: parka and backpack; the hip joint is at (95, 175), the pack hangs on the left")
        else:
            w, h = sizes["torso"][:2]
            write(f"rigs/{part_dir}/torso.svg", w, h, (lia_torso if lia else bruno_torso)(k), f"{name}'s body; the hip joint is at ({w//2}, {175 if lia else 180}), the neck at the top centre")
        write(f"rigs/{part_dir}/upper_arm.svg", sizes["upper_arm"][0], 104, upper_arm(k, sizes["upper_arm"][0]), "upper arm hanging from the shoulder (top centre)")
        write(f"rigs/{part_dir}/forearm.svg", sizes["forearm"][0], 110, forearm(k, sizes["forearm"][0]), "forearm from the elbow (top centre) down to the hand")
        write(f"rigs/{part_dir}/thigh.svg", sizes["thigh"][0], 125, thigh(k, sizes["thigh"][0]), "thigh hanging from the hip joint at the top centre")
        write(f"rigs/{part_dir}/shin.svg", 74, 132, shin(k), "shin from the knee (top) to the foot, toes pointing forward (right)")
        if name in HEADS:
            body, comment = HEADS[name][1], HEADS[name][2]
            write(f"rigs/{name}/head.svg", 140, 160, body, comment)
        elif name in BRUNO_HEADS:
            body, comment = BRUNO_HEADS[name]
            write(f"rigs/{name}/head.svg", 150, 170, body, comment)
    for name in ("nadia", "mamma"):
        write(f"rigs/{name}/head.svg", 140, 160, HEADS[name][1], HEADS[name][2])

    lia_eyes, lia_mouth = (69, 62), (85, 95)
    bruno_eyes, bruno_mouth = (65, 65), (99, 107)
    for name in ("lia", "marta", "teo", "nadia", "mamma"):
        head = "rigs/lia/head.svg" if name == "lia" else f"rigs/{name}/head.svg"
        portrait(name, head, "rigs/lia/eyes.svg", "rigs/lia/mouth.svg", (140, 160), lia_eyes, lia_mouth, PORTRAIT_LOOKS[name], BACKGROUNDS[name])
    for name in ("bruno", "pina", "dario", "franco"):
        head = "rigs/bruno/head.svg" if name == "bruno" else f"rigs/{name}/head.svg"
        portrait(name, head, "rigs/bruno/eyes.svg", "rigs/bruno/mouth.svg", (150, 170), bruno_eyes, bruno_mouth, PORTRAIT_LOOKS[name], BACKGROUNDS[name])


if __name__ == "__main__":
    main()
