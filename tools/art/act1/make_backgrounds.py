#!/usr/bin/env python3
"""Writes the act 1 background SVGs (Piazza, Apartment, Caffè del Porto) next to this file.

Run from the repository root: python3 tools/art/act1/make_backgrounds.py
then bake: dotnet run --project tools/ArtBaker -- tools/art/act1 content/art/act1
The shapes come from a fixed random seed, so a re-run writes the same files.
"""
import math
import os
import random

HERE = os.path.dirname(os.path.abspath(__file__))
rnd = random.Random(1307)


def svg(name, w, h, body, comment):
    text = (f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {w} {h}">\n'
            f'  <!-- {comment} -->\n{body}</svg>\n')
    with open(os.path.join(HERE, name + ".svg"), "w", encoding="utf-8") as f:
        f.write(text)


def grad(gid, stops, vertical=True):
    x2, y2 = ("0", "1") if vertical else ("1", "0")
    s = "".join(f'<stop offset="{o}" stop-color="{c}"/>' for o, c in stops)
    return f'<linearGradient id="{gid}" x1="0" y1="0" x2="{x2}" y2="{y2}">{s}</linearGradient>'


# Painted sign letters as strokes on a 4 x 6 grid (y down), so signs need no font at bake time.
LETTERS = {
    "A": ["0,6 2,0 4,6", "1,3.6 3,3.6"], "B": ["0,0 0,6", "0,0 3,0 4,1 4,2 3,3 0,3", "3,3 4,4 4,5 3,6 0,6"],
    "C": ["4,0.6 3,0 1,0 0,1 0,5 1,6 3,6 4,5.4"], "D": ["0,0 0,6 3,6 4,5 4,1 3,0 0,0"],
    "E": ["4,0 0,0 0,6 4,6", "0,3 3,3"], "F": ["4,0 0,0 0,6", "0,3 3,3"],
    "G": ["4,1 3,0 1,0 0,1 0,5 1,6 3,6 4,5 4,3.5 2,3.5"], "I": ["2,0 2,6", "1,0 3,0", "1,6 3,6"],
    "L": ["0,0 0,6 4,6"], "M": ["0,6 0,0 2,3 4,0 4,6"], "N": ["0,6 0,0 4,6 4,0"],
    "O": ["1,0 3,0 4,1 4,5 3,6 1,6 0,5 0,1 1,0"], "P": ["0,6 0,0 3,0 4,1 4,2 3,3 0,3"],
    "R": ["0,6 0,0 3,0 4,1 4,2 3,3 0,3", "2,3 4,6"],
    "S": ["4,1 3,0 1,0 0,1 0,2 1,3 3,3 4,4 4,5 3,6 1,6 0,5"], "T": ["0,0 4,0", "2,0 2,6"],
    "U": ["0,0 0,5 1,6 3,6 4,5 4,0"], "V": ["0,0 2,6 4,0"], "7": ["0,0 4,0 1.5,6"],
    "È": ["4,0 0,0 0,6 4,6", "0,3 3,3", "1.4,-2.2 2.6,-1"], "Ì": ["2,0 2,6", "1,0 3,0", "1,6 3,6", "1.4,-2.2 2.6,-1"],
}


def sign_text(cx, baseline, text, size, color, width=None):
    """Centred painted letters; size is the letter height in pixels."""
    k = size / 6
    adv = 5.6 * k
    total = adv * len(text) - 1.6 * k
    x0 = cx - total / 2
    sw = width or max(2.5, size / 7)
    out = []
    for i, ch in enumerate(text):
        for stroke in LETTERS.get(ch, []):
            pts = " ".join(f"{x0 + i*adv + float(a)*k:.1f},{baseline - size + float(b)*k:.1f}"
                           for a, b in (pt.split(",") for pt in stroke.split()))
            out.append(f'<polyline points="{pts}" fill="none" stroke="{color}" stroke-width="{sw:.1f}" stroke-linecap="round" stroke-linejoin="round"/>')
    return "".join(out)


def window(x, y, w, h, shutter="#4f8069", glass="#3a3440", open_=True, box=False):
    """A window with green shutters; (x, y) is the top left of the opening."""
    out = []
    sw = w * 0.45
    if open_:
        out.append(f'<rect x="{x-sw-3}" y="{y}" width="{sw}" height="{h}" fill="{shutter}"/>')
        out.append(f'<rect x="{x+w+3}" y="{y}" width="{sw}" height="{h}" fill="{shutter}"/>')
        for i in range(1, 6):
            yy = y + i * h / 6
            out.append(f'<rect x="{x-sw}" y="{yy}" width="{sw-6}" height="3" fill="#3f6a56"/>')
            out.append(f'<rect x="{x+w+6}" y="{yy}" width="{sw-6}" height="3" fill="#3f6a56"/>')
        out.append(f'<rect x="{x}" y="{y}" width="{w}" height="{h}" fill="{glass}"/>')
        out.append(f'<rect x="{x+w/2-2}" y="{y}" width="4" height="{h}" fill="#6e5a4c"/>')
    else:
        out.append(f'<rect x="{x}" y="{y}" width="{w}" height="{h}" fill="{shutter}"/>')
        for i in range(1, 8):
            out.append(f'<rect x="{x+4}" y="{y + i*h/8}" width="{w-8}" height="3" fill="#3f6a56"/>')
        out.append(f'<rect x="{x+w/2-1.5}" y="{y}" width="3" height="{h}" fill="#3f6a56"/>')
    out.append(f'<rect x="{x-8}" y="{y+h}" width="{w+16}" height="8" fill="#f3e2c4"/>')
    if box:
        out.append(f'<rect x="{x-4}" y="{y+h+8}" width="{w+8}" height="12" fill="#8c4a35"/>')
        for i in range(6):
            cx = x + i * w / 5
            out.append(f'<circle cx="{cx}" cy="{y+h+6}" r="7" fill="#5f8d4e"/>')
            out.append(f'<circle cx="{cx+3}" cy="{y+h+1}" r="4" fill="#e2485d"/>')
    return "".join(out)


def bougainvillea(cx, cy, r, n=40):
    out = [f'<circle cx="{cx}" cy="{cy}" r="{r*0.8}" fill="#3e6b3c"/>']
    for _ in range(n):
        a = rnd.uniform(0, 2 * math.pi)
        d = r * math.sqrt(rnd.random())
        col = rnd.choice(["#c2327a", "#d94a8f", "#a8265f", "#e86aa6", "#4f7d44"])
        out.append(f'<circle cx="{cx+math.cos(a)*d:.1f}" cy="{cy+math.sin(a)*d*0.8:.1f}" r="{rnd.uniform(r*0.12, r*0.24):.1f}" fill="{col}"/>')
    return "".join(out)


# ---------------------------------------------------------------- Piazza

def piazza_sky():
    w, h = 1920, 1080
    b = ['<defs>', grad("sky", [(0, "#6fa9d6"), (0.55, "#a9d0e6"), (0.85, "#f6dcb8"), (1, "#f9c99a")]), '</defs>',
         f'<rect width="{w}" height="{h}" fill="url(#sky)"/>']
    for cx, cy, s in [(300, 260, 1.0), (900, 180, 1.3), (1500, 300, 0.9), (1200, 520, 0.7)]:
        b.append(f'<g fill="#fdf6ec" opacity="0.75" transform="translate({cx} {cy}) scale({s})">'
                 '<ellipse cx="0" cy="0" rx="120" ry="34"/><ellipse cx="-60" cy="-20" rx="60" ry="36"/>'
                 '<ellipse cx="40" cy="-30" rx="70" ry="44"/></g>')
    svg("piazza_sky", w, h, "".join(b), "afternoon sky over the harbour; stretched far behind everything")


def piazza_coast():
    w, h = 3200, 700
    b = ['<defs>', grad("sea", [(0, "#5a9fb8"), (1, "#2f7f95")]),
         grad("hill1", [(0, "#9db7a4"), (1, "#86a58f")]), grad("hill2", [(0, "#6f9a78"), (1, "#577f62")]), '</defs>']
    b.append('<path fill="url(#hill1)" d="M0,300 C300,230 500,160 800,190 S1300,290 1600,240 S2200,140 2500,180 S3000,280 3200,300 V420 H0 Z"/>')
    # stacked pastel houses on the far slope
    cols = ["#f2c76b", "#e9a0a0", "#e8a85a", "#f4e3c1", "#d98a6a", "#f0b98a"]
    for _ in range(140):
        x = rnd.uniform(0, w)
        base = 300 - 110 * math.sin(x / w * math.pi * 2.2) ** 2 + rnd.uniform(0, 90)
        hw, hh = rnd.uniform(14, 26), rnd.uniform(14, 30)
        c = rnd.choice(cols)
        b.append(f'<rect x="{x:.0f}" y="{base:.0f}" width="{hw:.0f}" height="{hh:.0f}" fill="{c}" opacity="0.85"/>')
        b.append(f'<rect x="{x-2:.0f}" y="{base-4:.0f}" width="{hw+4:.0f}" height="5" fill="#b9644a" opacity="0.8"/>')
    b.append('<path fill="url(#hill2)" d="M0,380 C400,330 700,300 1000,330 S1500,400 1900,360 S2600,300 3200,370 V440 H0 Z"/>')
    # lighthouse on the right headland
    b.append('<rect x="2720" y="250" width="22" height="90" fill="#f4efe6"/><rect x="2720" y="270" width="22" height="14" fill="#c9603f"/>'
             '<rect x="2720" y="300" width="22" height="14" fill="#c9603f"/><rect x="2716" y="238" width="30" height="14" fill="#3a3440"/>'
             '<circle cx="2731" cy="244" r="5" fill="#ffe7a8"/>')
    b.append(f'<rect x="0" y="420" width="{w}" height="{h-420}" fill="url(#sea)"/>')
    for _ in range(160):
        x, y = rnd.uniform(0, w), rnd.uniform(432, h)
        b.append(f'<rect x="{x:.0f}" y="{y:.0f}" width="{rnd.uniform(20, 60):.0f}" height="3" rx="1.5" fill="#d6eef2" opacity="0.55"/>')
    for x in [600, 1400, 2300]:
        b.append(f'<path d="M{x},470 L{x+60},470 L{x+50},482 L{x+8},482 Z" fill="#f4efe6"/><path d="M{x+28},470 L{x+28},420 L{x+52},466 Z" fill="#fdf6ec"/>')
    svg("piazza_coast", w, h, "".join(b), "far hills with stacked houses, a lighthouse and the open sea; the sea runs to the bottom edge")


def piazza_harbour():
    w, h = 3600, 520
    b = ['<defs>', grad("water", [(0, "#3d8ea5"), (1, "#286f84")]), '</defs>',
         f'<rect x="0" y="250" width="{w}" height="{h-250}" fill="url(#water)"/>']
    for _ in range(90):
        x, y = rnd.uniform(0, w), rnd.uniform(260, 420)
        b.append(f'<rect x="{x:.0f}" y="{y:.0f}" width="{rnd.uniform(30, 90):.0f}" height="4" rx="2" fill="#cfe9ee" opacity="0.5"/>')
    hulls = ["#f4efe6", "#2f6f80", "#c9603f", "#f2c76b", "#4f8069", "#e9a0a0"]
    for i in range(14):
        x = 80 + i * 250 + rnd.uniform(-40, 40)
        c = rnd.choice(hulls)
        bw = rnd.uniform(150, 220)
        b.append(f'<rect x="{x+bw*0.45:.0f}" y="{120+rnd.uniform(0,40):.0f}" width="5" height="200" fill="#6e5a4c"/>')
        b.append(f'<path d="M{x:.0f},300 L{x+bw:.0f},300 L{x+bw-24:.0f},350 L{x+20:.0f},350 Z" fill="{c}"/>')
        b.append(f'<rect x="{x:.0f}" y="300" width="{bw:.0f}" height="8" fill="#2b1f1c" opacity="0.35"/>')
        b.append(f'<rect x="{x+bw*0.25:.0f}" y="272" width="{bw*0.3:.0f}" height="28" fill="#f4efe6"/>')
        b.append(f'<rect x="{x+bw*0.28:.0f}" y="278" width="{bw*0.08:.0f}" height="10" fill="#3a3440"/>')
        b.append(f'<path d="M{x:.0f},354 L{x+bw:.0f},354 L{x+bw-24:.0f},362 L{x+20:.0f},362 Z" fill="#1f5566" opacity="0.6"/>')
    # the quay wall closing the harbour at the bottom
    b.append(f'<rect x="0" y="400" width="{w}" height="{h-400}" fill="#c9b28e"/>')
    for row in range(3):
        for i in range(0, w, 90):
            off = 45 if row % 2 else 0
            b.append(f'<rect x="{i+off}" y="{404+row*38}" width="84" height="34" fill="#d8c3a0"/>')
    for i in range(150, w, 420):
        b.append(f'<rect x="{i}" y="380" width="26" height="30" rx="8" fill="#3a3440"/>')
    svg("piazza_harbour", w, h, "".join(b), "the harbour basin with moored boats and the stone quay wall along the bottom")


def facade(name, w, h, wall, shade, body, comment, roof="#c1583b"):
    b = [f'<rect x="0" y="60" width="{w}" height="{h-60}" fill="{wall}"/>',
         f'<rect x="{w-30}" y="70" width="30" height="{h-70}" fill="{shade}"/>',
         f'<rect x="-4" y="40" width="{w+8}" height="28" fill="{roof}"/>',
         f'<rect x="-4" y="62" width="{w+8}" height="10" fill="#8f4332"/>',
         f'<rect x="0" y="{h-40}" width="{w}" height="40" fill="{shade}" opacity="0.6"/>']
    # plaster patches
    for _ in range(8):
        b.append(f'<rect x="{rnd.uniform(20,w-80):.0f}" y="{rnd.uniform(90,h-120):.0f}" width="{rnd.uniform(20,50):.0f}" height="{rnd.uniform(10,18):.0f}" rx="6" fill="{shade}" opacity="0.35"/>')
    b.append(body)
    svg(name, w, h, "".join(b), comment)


def piazza_cafe():
    w, h = 1000, 1100
    b = []
    for x in (130, 430, 730):
        b.append(window(x, 140, 110, 150, box=True))
        b.append(window(x, 400, 110, 150))
    # ground floor: awning, big glass front, the door and the sign
    b.append('<rect x="30" y="660" width="940" height="440" fill="#7a4a38"/>')
    b.append('<rect x="60" y="760" width="380" height="300" fill="#f6d58f"/><rect x="640" y="760" width="300" height="300" fill="#f6d58f"/>')
    b.append('<rect x="60" y="760" width="380" height="300" fill="#6e3e2e" opacity="0.25"/>')
    for x in (120, 200, 300, 700, 800):
        b.append(f'<rect x="{x}" y="830" width="30" height="60" rx="4" fill="#5a3226" opacity="0.6"/>')
    b.append('<path d="M470,1100 V820 A70,70 0 0 1 610,820 V1100 Z" fill="#3b2a26"/><path d="M486,1100 V826 A54,54 0 0 1 594,826 V1100 Z" fill="#f6c56a"/>')
    b.append('<rect x="538" y="760" width="4" height="340" fill="#7a4a38"/>')
    # striped awning
    stripes = "".join(f'<rect x="{20+i*60}" y="660" width="30" height="90" fill="#f4efe6"/>' for i in range(16))
    b.append(f'<rect x="10" y="660" width="980" height="90" fill="#c9603f"/>{stripes}')
    b.append('<path d="M10,750 ' + " ".join(f"Q{25+i*60},780 {40+i*60},750 Q{55+i*60},780 {70+i*60},750" for i in range(16)) + ' V750 Z" fill="#c9603f"/>')
    b.append('<rect x="300" y="600" width="400" height="54" rx="6" fill="#2f6f80"/>')
    b.append(sign_text(500, 638, 'CAFFÈ DEL PORTO', 24, '#fdf6ec'))
    facade("piazza_cafe", w, h, "#f2c76b", "#d9a94f", "".join(b), "the Caffè del Porto: yellow house, striped awning, a lit glass front; the door is at x 540")


def piazza_home():
    w, h = 700, 1100
    b = []
    for x in (110, 420):
        b.append(window(x, 150, 100, 150, box=(x == 110)))
        b.append(window(x, 420, 100, 150, box=(x == 420)))
    b.append('<rect x="80" y="690" width="540" height="14" fill="#f3e2c4"/>')
    b.append('<path d="M250,1100 V830 A100,100 0 0 1 450,830 V1100 Z" fill="#f3e2c4"/><path d="M268,1100 V836 A82,82 0 0 1 432,836 V1100 Z" fill="#2f6f80"/>')
    b.append('<rect x="348" y="760" width="4" height="340" fill="#255a68"/><circle cx="380" cy="960" r="7" fill="#f2c45a"/>')
    b.append('<rect x="236" y="1080" width="228" height="20" fill="#d8c3a0"/>')
    b.append('<rect x="480" y="900" width="46" height="60" rx="4" fill="#d8c3a0"/>' + sign_text(503, 940, '7', 21, '#7a4a38'))
    facade("piazza_home", w, h, "#e9a0a0", "#cf8484", "".join(b), "Lia's building: pink house, her window upstairs on the left, the front door in the middle at x 350")


def piazza_theatre():
    w, h = 1300, 1200
    b = ['<rect x="40" y="140" width="1220" height="1060" fill="#efe2c8"/>',
         '<path d="M100,140 L650,0 L1200,140 Z" fill="#e2cfa8"/><path d="M200,120 L650,20 L1100,120 Z" fill="#d6bf94"/>',
         '<circle cx="650" cy="90" r="34" fill="#c9a86a"/><circle cx="650" cy="90" r="22" fill="#efe2c8"/>',
         '<rect x="60" y="140" width="1180" height="40" fill="#d6bf94"/>']
    for x in (120, 390, 870, 1140):
        b.append(f'<rect x="{x}" y="180" width="50" height="1020" fill="#f7efdd"/><rect x="{x+40}" y="180" width="10" height="1020" fill="#d6bf94"/>')
    b.append('<rect x="220" y="230" width="860" height="110" fill="#7a2e34"/>')
    b.append(sign_text(650, 310, 'TEATRO AURORA', 53, '#e8c36a'))
    for x in (230, 990):
        b.append(window(x, 420, 90, 170, open_=False))
    b.append('<rect x="470" y="400" width="360" height="250" fill="#3a3440"/><rect x="480" y="410" width="340" height="230" fill="#f4efe6"/>')
    b.append(sign_text(650, 490, 'VENDESI', 28, '#7a2e34'))
    b.append(sign_text(650, 550, 'LUNEDÌ ASTA', 18, '#3a3440'))
    b.append('<rect x="520" y="580" width="260" height="10" fill="#7a2e34"/>')
    # arched doors behind rolled-down shutters; the right-hand arch is the stage door, wooden, with its sign
    for x in (200, 540):
        b.append(f'<path d="M{x},1200 V800 A110,110 0 0 1 {x+220},800 V1200 Z" fill="#8a8690"/>')
        for yy in range(812, 1200, 22):
            b.append(f'<rect x="{x}" y="{yy}" width="220" height="4" fill="#6f6b76"/>')
    b.append('<path d="M880,1200 V800 A110,110 0 0 1 1100,800 V1200 Z" fill="#6b4430"/>')
    b.append('<path d="M905,1200 V810 A85,85 0 0 1 1075,810 V1200 Z" fill="#7f5238"/>')
    for xx in (960, 1020):
        b.append(f'<rect x="{xx - 3}" y="820" width="6" height="380" fill="#5a3826"/>')
    b.append('<circle cx="1055" cy="1020" r="9" fill="#e8c36a"/>')
    b.append('<rect x="900" y="720" width="180" height="44" rx="6" fill="#3a3440"/>' + sign_text(990, 751, 'ARTISTI', 22, '#e8c36a'))
    b.append('<rect x="850" y="1100" width="26" height="26" fill="#d6bf94" transform="rotate(8 863 1113)"/>')
    b.append('<path d="M540,1200 V800 A110,110 0 0 1 760,800 V1200 Z" fill="#4a3430" opacity="0.0"/>')
    b.append('<rect x="0" y="1160" width="1300" height="40" fill="#c9b28e"/>')
    # posters, old and peeling
    b.append('<rect x="150" y="880" width="40" height="60" fill="#e9a0a0" transform="rotate(-4 170 910)"/><rect x="1110" y="900" width="44" height="64" fill="#f2c76b" transform="rotate(5 1132 932)"/>')
    svg("piazza_theatre", w, h, "".join(b), "the shuttered front of the Teatro Aurora with a for-sale board; the middle door is at x 650, the stage door at x 990 with the loose tile at its left")


def piazza_corner():
    w, h = 900, 1000
    b = []
    for x in (120, 380, 640):
        b.append(window(x, 160, 100, 140, box=(x == 380)))
        b.append(window(x, 420, 100, 140, box=(x != 380)))
    b.append('<rect x="80" y="700" width="320" height="300" fill="#3a3440"/><rect x="92" y="712" width="296" height="288" fill="#f4e3c1"/>')
    for i in range(5):
        b.append(f'<circle cx="{130+i*55}" cy="{930-(i%2)*20}" r="26" fill="{["#e2485d", "#f2c76b", "#c2327a", "#fdf6ec", "#e86aa6"][i]}"/>')
    b.append('<rect x="60" y="680" width="360" height="40" fill="#4f8069"/>' + sign_text(240, 710, 'FIORI', 22, '#fdf6ec'))
    b.append('<path d="M540,1000 V800 A80,80 0 0 1 700,800 V1000 Z" fill="#7a4a38"/>')
    facade("piazza_corner", w, h, "#e8a85a", "#c98653", "".join(b), "the corner house past the theatre, with the flower shop on the ground floor")


def piazza_seafront():
    w, h = 1400, 600
    b = ['<rect x="0" y="380" width="1400" height="220" fill="#c9b28e"/>']
    for i in range(0, w, 70):
        b.append(f'<rect x="{i+6}" y="300" width="14" height="90" fill="#3a3440"/>')
    b.append('<rect x="0" y="296" width="1400" height="12" rx="6" fill="#3a3440"/><rect x="0" y="340" width="1400" height="6" fill="#3a3440"/>')
    # the bus stop: post, sign, shelter
    b.append('<rect x="1000" y="60" width="14" height="330" fill="#3a3440"/><circle cx="1007" cy="70" r="44" fill="#f2c76b"/><circle cx="1007" cy="70" r="36" fill="#2f6f80"/>')
    b.append(sign_text(1007, 82, 'BUS', 21, '#fdf6ec'))
    b.append('<rect x="1080" y="130" width="280" height="16" fill="#3a3440"/><rect x="1090" y="146" width="260" height="180" fill="#bfe0ea" opacity="0.55"/>'
             '<rect x="1090" y="146" width="8" height="244" fill="#3a3440"/><rect x="1342" y="146" width="8" height="244" fill="#3a3440"/>'
             '<rect x="1110" y="300" width="220" height="14" fill="#7a4a38"/>')
    b.append(bougainvillea(200, 250, 120, 50))
    svg("piazza_seafront", w, h, "".join(b), "the seafront railing and the bus stop at the harbour end of the square")


def piazza_ground():
    w, h = 4800, 700
    b = ['<defs>', grad("cobble", [(0, "#b9a07e"), (1, "#9c8466")]), '</defs>',
         f'<rect width="{w}" height="{h}" fill="url(#cobble)"/>']
    y, rowh = 0, 14
    while y < h:
        x = rnd.uniform(-30, 0)
        while x < w:
            cw = rnd.uniform(rowh * 1.6, rowh * 2.6)
            tone = rnd.choice(["#c8b08c", "#b59c79", "#a88f6e", "#cdb793"])
            b.append(f'<rect x="{x:.0f}" y="{y:.0f}" width="{cw-4:.0f}" height="{rowh-4:.0f}" rx="{rowh/3:.0f}" fill="{tone}"/>')
            x += cw
        y += rowh
        rowh = min(rowh + 3, 60)
    b.append(f'<rect width="{w}" height="10" fill="#7f6a52" opacity="0.6"/>')
    # Drawn whole, stored as two halves: no image may be over 4096 px on a side.
    half = w // 2
    for name, left, side in (("piazza_ground_left", 0, "west"), ("piazza_ground_right", half, "east")):
        tile = (f'<svg xmlns="http://www.w3.org/2000/svg" width="{half}" height="{h}" viewBox="{left} 0 {half} {h}">\n'
                f'  <!-- cobbles of the square, its {side} half; the rows grow towards the bottom so the floor seems to come closer -->\n'
                + "".join(b) + '</svg>\n')
        with open(os.path.join(HERE, name + ".svg"), "w", encoding="utf-8") as f:
            f.write(tile)


def lamp_post():
    w, h = 160, 900
    b = ['<rect x="72" y="120" width="16" height="780" fill="#2a2933"/>', '<rect x="60" y="840" width="40" height="60" fill="#2a2933"/>',
         '<path d="M80,130 C80,80 120,70 130,90" fill="none" stroke="#2a2933" stroke-width="8"/>',
         '<path d="M44,60 L116,60 L104,40 L56,40 Z" fill="#2a2933"/>', '<path d="M50,62 L110,62 L100,130 L60,130 Z" fill="#fff1c8"/>',
         '<rect x="54" y="128" width="52" height="12" fill="#2a2933"/>', '<rect x="76" y="26" width="8" height="16" fill="#2a2933"/>',
         '<rect x="30" y="300" width="100" height="70" rx="8" fill="#c2327a" opacity="0.0"/>']
    b.append(bougainvillea(80, 330, 50, 22))
    svg("lamp_post", w, h, "".join(b), "a cast-iron lamp post wrapped in bougainvillea; the foot is at the bottom centre")


def bench():
    w, h = 520, 260
    b = ['<rect x="40" y="150" width="18" height="110" fill="#2a2933"/><rect x="460" y="150" width="18" height="110" fill="#2a2933"/>',
         '<rect x="20" y="130" width="480" height="26" rx="6" fill="#7a4a38"/>', '<rect x="20" y="40" width="480" height="22" rx="6" fill="#8c5a44"/>',
         '<rect x="20" y="80" width="480" height="22" rx="6" fill="#8c5a44"/>', '<rect x="44" y="40" width="12" height="100" fill="#2a2933"/><rect x="464" y="40" width="12" height="100" fill="#2a2933"/>']
    svg("bench", w, h, "".join(b), "a wooden bench seen from the front; the feet are on the bottom edge")


def flower_pot():
    w, h = 420, 460
    b = ['<path d="M110,460 L90,300 L330,300 L310,460 Z" fill="#c1583b"/><rect x="80" y="290" width="260" height="26" fill="#a94c33"/>']
    b.append(bougainvillea(210, 180, 170, 90))
    svg("flower_pot", w, h, "".join(b), "a terracotta pot overflowing with bougainvillea")


def bus():
    w, h = 1100, 480
    b = ['<rect x="20" y="40" width="1060" height="360" rx="40" fill="#2f6f80"/>', '<rect x="20" y="250" width="1060" height="70" fill="#f2c76b"/>',
         '<rect x="20" y="40" width="1060" height="30" rx="15" fill="#255a68"/>']
    for x in range(60, 860, 150):
        b.append(f'<rect x="{x}" y="100" width="120" height="120" rx="12" fill="#bfe0ea"/><rect x="{x}" y="100" width="120" height="30" fill="#fdf6ec" opacity="0.5"/>')
    b.append('<rect x="900" y="100" width="150" height="290" rx="10" fill="#1f4f5c"/><rect x="915" y="115" width="55" height="260" fill="#bfe0ea"/><rect x="980" y="115" width="55" height="260" fill="#bfe0ea"/>')
    b.append('<rect x="1040" y="250" width="40" height="40" rx="8" fill="#fff1c8"/>')
    for x in (200, 820):
        b.append(f'<circle cx="{x}" cy="400" r="62" fill="#2a2933"/><circle cx="{x}" cy="400" r="28" fill="#8a8e98"/>')
    b.append('<rect x="380" y="66" width="300" height="30" rx="6" fill="#1f4f5c"/>' + sign_text(530, 90, 'PORTOBELLO', 18, '#f2c76b'))
    svg("bus", w, h, "".join(b), "the coast bus, facing right, doors at the front; the wheels stand on the bottom edge")


# ---------------------------------------------------------------- Apartment

def apt_outside():
    w, h = 1600, 1000
    b = ['<defs>', grad("asky", [(0, "#8fc3e0"), (1, "#f6dcb8")]), '</defs>', f'<rect width="{w}" height="{h}" fill="url(#asky)"/>',
         '<rect x="100" y="120" width="1400" height="880" fill="#f2b27a"/><rect x="100" y="100" width="1400" height="30" fill="#c1583b"/>',
         '<rect x="1440" y="130" width="60" height="870" fill="#d9955f"/>']
    b.append(window(340, 260, 120, 170, box=True))
    # Pina's window: a dark open room she leans out of
    b.append('<rect x="690" y="330" width="240" height="300" fill="#4a3430"/><rect x="700" y="340" width="220" height="290" fill="#5e443c"/>')
    b.append('<rect x="560" y="330" width="120" height="300" fill="#4f8069"/><rect x="940" y="330" width="120" height="300" fill="#4f8069"/>')
    b.append('<path d="M700,340 C760,420 740,520 720,630 L700,630 Z" fill="#f4efe6" opacity="0.9"/><path d="M920,340 C870,420 880,520 900,630 L920,630 Z" fill="#f4efe6" opacity="0.9"/>')
    b.append(window(1180, 260, 120, 170, open_=False))
    svg("apt_outside", w, h, "".join(b), "through the window: the orange house across the street with Pina's open window in the middle (x 690-930)")


def apt_outside_sill():
    w, h = 1600, 500
    b = ['<rect x="100" y="0" width="1400" height="500" fill="#f2b27a"/><rect x="1440" y="0" width="60" height="500" fill="#d9955f"/>',
         '<rect x="670" y="0" width="280" height="22" fill="#f3e2c4"/><rect x="680" y="22" width="260" height="16" fill="#8c4a35"/>']
    for i in range(7):
        b.append(f'<circle cx="{690+i*40}" cy="18" r="12" fill="#5f8d4e"/><circle cx="{694+i*40}" cy="10" r="7" fill="#e2485d"/>')
    b.append(window(340, 160, 120, 170))
    b.append(window(1180, 160, 120, 170))
    svg("apt_outside_sill", w, h, "".join(b), "the wall of the house across the street below Pina's sill; it hides her below the window")


def apt_wall():
    w, h = 1800, 1000
    # the window hole is left transparent: an even-odd path cuts it out of the wall
    hole = "M640,300 H1160 V720 H640 Z"
    b = ['<defs>', grad("wallp", [(0, "#e8d2b0"), (1, "#d9bd96")]), '</defs>',
         f'<path fill-rule="evenodd" fill="url(#wallp)" d="M0,0 H{w} V{h} H0 Z {hole}"/>']
    for x in range(40, w, 80):
        if 640 <= x <= 1160:  # no stripes across the window opening
            b.append(f'<rect x="{x}" y="0" width="6" height="300" fill="#d2b48c" opacity="0.4"/>')
            b.append(f'<rect x="{x}" y="720" width="6" height="{h-720}" fill="#d2b48c" opacity="0.4"/>')
        else:
            b.append(f'<rect x="{x}" y="0" width="6" height="{h}" fill="#d2b48c" opacity="0.4"/>')
    b.append('<rect x="620" y="280" width="560" height="20" fill="#f4efe6"/><rect x="610" y="720" width="580" height="30" fill="#f4efe6"/>'
             '<rect x="620" y="280" width="20" height="450" fill="#f4efe6"/><rect x="1160" y="280" width="20" height="450" fill="#f4efe6"/>'
             '<rect x="897" y="300" width="6" height="420" fill="#f4efe6"/>')
    b.append('<path d="M580,250 C620,400 600,600 620,790 L540,790 C560,600 540,400 560,250 Z" fill="#c9603f"/>'
             '<path d="M1220,250 C1180,400 1200,600 1180,790 L1260,790 C1240,600 1260,400 1240,250 Z" fill="#c9603f"/>'
             '<rect x="520" y="240" width="760" height="14" rx="7" fill="#7a4a38"/>')
    # a theatre poster and a small shelf of books
    # the door out to the stairs
    b.append('<rect x="150" y="300" width="260" height="640" fill="#f4efe6"/><rect x="166" y="316" width="228" height="624" fill="#8c5a44"/>'
             '<rect x="186" y="340" width="188" height="260" rx="6" fill="#7a4a38"/><rect x="186" y="630" width="188" height="280" rx="6" fill="#7a4a38"/>'
             '<circle cx="370" cy="640" r="10" fill="#e8c36a"/>')
    b.append('<rect x="1400" y="380" width="240" height="330" fill="#7a2e34"/><rect x="1416" y="396" width="208" height="298" fill="#f2c76b"/>'
             '<path d="M1440,680 C1470,560 1570,560 1600,680 Z" fill="#7a2e34"/><circle cx="1520" cy="510" r="40" fill="#fdf6ec"/>'
             '' + sign_text(1520, 448, 'AURORA', 17, '#7a2e34'))
    b.append('<rect x="1390" y="300" width="300" height="16" fill="#7a4a38"/>')
    for i, c in enumerate(["#2f6f80", "#c9603f", "#4f8069", "#e8c36a", "#7a2e34", "#3a3440", "#e9a0a0"]):
        b.append(f'<rect x="{1400+i*34}" y="{230+(i%3)*8}" width="28" height="{70-(i%3)*8}" fill="{c}"/>')
    b.append(f'<rect x="0" y="{h-60}" width="{w}" height="60" fill="#a9825e"/>')
    svg("apt_wall", w, h, "".join(b), "Lia's old room: back wall with the window cut out (x 640-1160, y 300-720), curtains, a poster")


def apt_floor():
    w, h = 2200, 700
    b = ['<rect width="2200" height="400" fill="#9a6a44"/>']
    for y in range(0, h, 40):
        off = rnd.uniform(0, 200)
        b.append(f'<rect x="0" y="{y}" width="{w}" height="3" fill="#7a4e32"/>')
        for x in range(int(-off), w, 260):
            b.append(f'<rect x="{x}" y="{y}" width="3" height="40" fill="#7a4e32"/>')
    b.append('<rect width="2200" height="12" fill="#6e4a32"/>')
    svg("apt_floor", w, h, "".join(b), "wooden floorboards of the room")


def apt_furniture():
    w, h = 2000, 700
    b = []
    # bed on the left
    b.append('<rect x="40" y="380" width="620" height="200" rx="16" fill="#f4efe6"/><rect x="40" y="450" width="620" height="130" fill="#2f6f80"/>'
             '<rect x="60" y="340" width="160" height="70" rx="30" fill="#fdf6ec"/><rect x="20" y="250" width="40" height="450" fill="#7a4a38"/>'
             '<rect x="640" y="400" width="40" height="300" fill="#7a4a38"/><rect x="40" y="570" width="620" height="30" fill="#7a4a38"/>')
    for x in range(80, 640, 60):
        b.append(f'<rect x="{x}" y="470" width="30" height="30" fill="#3d8ea5" opacity="0.6"/>')
    # desk on the right (the box of programmes and the charger are separate images on it)
    b.append('<rect x="1300" y="420" width="600" height="30" fill="#7a4a38"/><rect x="1320" y="450" width="30" height="250" fill="#6e4232"/>'
             '<rect x="1850" y="450" width="30" height="250" fill="#6e4232"/><rect x="1600" y="450" width="240" height="130" fill="#8c5a44"/>'
             '<circle cx="1720" cy="515" r="8" fill="#e8c36a"/>')
    b.append('<rect x="1380" y="360" width="120" height="60" fill="#3a3440"/><rect x="1420" y="300" width="14" height="60" fill="#3a3440"/>'
             '<path d="M1390,300 L1470,300 L1450,260 L1410,260 Z" fill="#e8c36a"/>')
    # wall socket
    b.append('<rect x="1100" y="600" width="50" height="50" rx="6" fill="#f4efe6"/><circle cx="1115" cy="625" r="5" fill="#3a3440"/><circle cx="1135" cy="625" r="5" fill="#3a3440"/>')
    svg("apt_furniture", w, h, "".join(b), "the bed on the left, the desk with its lamp on the right, a socket on the wall near the floor")


def apt_box():
    w, h = 260, 170
    b = ['<rect x="10" y="40" width="240" height="130" fill="#c9a06a"/><rect x="10" y="40" width="240" height="20" fill="#a9804e"/>',
         '<path d="M10,40 L40,0 L220,0 L250,40 Z" fill="#dcb47e"/>',
         '<rect x="40" y="10" width="70" height="50" fill="#f4efe6" transform="rotate(-8 75 35)"/><rect x="120" y="6" width="70" height="52" fill="#f2c76b" transform="rotate(6 155 32)"/>',
         '<rect x="70" y="90" width="120" height="40" fill="#f4efe6"/>' + sign_text(130, 118, 'PROGRAMMI', 15, '#7a2e34') + '']
    svg("apt_box", w, h, "".join(b), "a cardboard box of old theatre programmes")


def apt_charger():
    w, h = 120, 200
    b = ['<rect x="40" y="0" width="40" height="50" rx="6" fill="#f4efe6"/><rect x="48" y="-6" width="6" height="14" fill="#9a9aa8"/><rect x="66" y="-6" width="6" height="14" fill="#9a9aa8"/>',
         '<path d="M60,50 C60,120 20,110 30,160 C36,190 90,190 96,170" fill="none" stroke="#f4efe6" stroke-width="6" stroke-linecap="round"/>',
         '<rect x="86" y="160" width="20" height="14" rx="3" fill="#3a3440"/>']
    svg("apt_charger", w, h, "".join(b), "a phone charger left plugged in, its cable hanging")


def apt_curtain():
    w, h = 260, 1100
    b = ['<path d="M0,0 H220 C180,300 210,700 170,1100 H0 Z" fill="#b04a3a"/>',
         '<path d="M130,0 C110,300 130,700 100,1100 H78 C108,700 88,300 108,0 Z" fill="#8c3a2e"/>',
         '<path d="M60,0 C50,300 60,700 40,1100 H26 C46,700 36,300 46,0 Z" fill="#8c3a2e"/>']
    svg("apt_curtain", w, h, "".join(b), "foreground: the edge of a heavy curtain hanging at the left of the room")


def apt_chair():
    w, h = 360, 820
    b = ['<rect x="20" y="320" width="40" height="500" fill="#6e4232"/><rect x="300" y="320" width="40" height="500" fill="#6e4232"/>',
         '<rect x="0" y="500" width="360" height="50" rx="8" fill="#8c5a44"/><rect x="20" y="0" width="30" height="520" fill="#6e4232"/>',
         '<rect x="310" y="0" width="30" height="520" fill="#6e4232"/><rect x="20" y="0" width="320" height="34" fill="#8c5a44"/>',
         '<rect x="20" y="110" width="320" height="22" fill="#8c5a44"/><rect x="20" y="200" width="320" height="22" fill="#8c5a44"/>']
    svg("apt_chair", w, h, "".join(b), "foreground: the back of a wooden chair seen from behind")


# ---------------------------------------------------------------- Caffè del Porto

def cafe_back():
    w, h = 2000, 1000
    b = ['<defs>', grad("cwall", [(0, "#d98a6a"), (1, "#c9765a")]), '</defs>', f'<rect width="{w}" height="{h}" fill="url(#cwall)"/>',
         '<rect x="0" y="640" width="2000" height="360" fill="#f4efe6"/>']
    for x in range(0, w, 40):
        b.append(f'<rect x="{x}" y="640" width="38" height="38" fill="#2f6f80" opacity="{0.9 if (x//40)%2 else 0.0}"/>')
    b.append('<rect x="0" y="676" width="2000" height="8" fill="#2f6f80"/>')
    # shelves of bottles behind the counter
    for row, y in enumerate((200, 360)):
        b.append(f'<rect x="420" y="{y+110}" width="900" height="16" fill="#7a4a38"/>')
        for i in range(18):
            c = rnd.choice(["#4f8069", "#7a2e34", "#e8c36a", "#3d8ea5", "#f4efe6", "#5a3226"])
            bh = rnd.uniform(70, 100)
            b.append(f'<rect x="{440+i*48}" y="{y+110-bh:.0f}" width="30" height="{bh:.0f}" rx="8" fill="{c}"/><rect x="{450+i*48}" y="{y+110-bh-18:.0f}" width="10" height="22" fill="{c}"/>')
    b.append('<rect x="600" y="80" width="540" height="90" rx="10" fill="#2f6f80"/>' + sign_text(870, 140, 'CAFFÈ DEL PORTO', 31, '#fdf6ec'))
    # a window to the harbour on the left and the old theatre poster on the right
    # the glass door out to the square, the harbour beyond it
    b.append('<rect x="60" y="160" width="300" height="840" fill="#f4efe6"/><rect x="76" y="176" width="268" height="824" fill="#8fc3e0"/>'
             '<rect x="76" y="420" width="268" height="580" fill="#3d8ea5"/><rect x="76" y="760" width="268" height="240" fill="#c9b28e"/>'
             '<rect x="206" y="176" width="8" height="824" fill="#f4efe6"/><rect x="76" y="600" width="268" height="10" fill="#f4efe6"/>'
             '<path d="M110,430 L180,430 L170,444 L118,444 Z" fill="#f4efe6"/><rect x="226" y="640" width="14" height="60" rx="6" fill="#e8c36a"/>'
             '<rect x="110" y="300" width="120" height="40" rx="6" fill="#7a2e34"/>' + sign_text(170, 328, 'APERTO', 16, '#fdf6ec'))
    b.append('<rect x="1460" y="180" width="300" height="420" fill="#3a3440"/><rect x="1474" y="194" width="272" height="392" fill="#f2c76b"/>'
             '<path d="M1500,560 C1540,400 1680,400 1720,560 Z" fill="#7a2e34"/>' + sign_text(1610, 260, 'TEATRO', 21, '#7a2e34') + ''
             '' + sign_text(1610, 300, 'AURORA', 21, '#7a2e34') + ''
             '<circle cx="1610" cy="400" r="34" fill="#fdf6ec"/>')
    svg("cafe_back", w, h, "".join(b), "the café's back wall: bottle shelves, sign, a window to the harbour, the old theatre poster")


def cafe_counter():
    w, h = 1100, 420
    b = ['<rect x="0" y="40" width="1100" height="380" fill="#7a4a38"/><rect x="-10" y="20" width="1120" height="40" rx="8" fill="#e8dcc4"/>']
    for x in range(40, 1100, 140):
        b.append(f'<rect x="{x}" y="90" width="100" height="280" rx="8" fill="#8c5a44"/>')
    # espresso machine, cups, a glass jar of biscotti
    b.append('<rect x="640" y="-160" width="260" height="180" rx="20" fill="#c0c4cc"/><rect x="660" y="-140" width="220" height="40" fill="#8a8e98"/>'
             '<rect x="700" y="-60" width="20" height="50" fill="#3a3440"/><rect x="820" y="-60" width="20" height="50" fill="#3a3440"/><circle cx="770" cy="-120" r="10" fill="#c9603f"/>')
    b.append('<rect x="120" y="-30" width="40" height="50" rx="6" fill="#f4efe6"/><rect x="180" y="-30" width="40" height="50" rx="6" fill="#f4efe6"/>'
             '<rect x="300" y="-90" width="110" height="110" rx="18" fill="#cfe9ee" opacity="0.8"/>')
    for i in range(6):
        b.append(f'<rect x="{312+i*15}" y="{-40-(i%2)*20}" width="14" height="40" rx="5" fill="#d9a94f"/>')
    svg("cafe_counter", w, h + 180, '<g transform="translate(0 180)">' + "".join(b) + "</g>",
        "the bar counter with the espresso machine standing on it; the counter top is at y 200")


def cafe_floor():
    """Chequered tiles seen in perspective: rows get deeper and tiles wider towards the bottom."""
    w, h = 2600, 700
    cx, horizon = w / 2, -900.0  # the floor's lines meet above the image
    b = [f'<rect width="{w}" height="{h}" fill="#e8dcc4"/>']
    rows, y = [], 0.0
    while y < h:
        depth = 30 * (y - horizon) / (0 - horizon)
        rows.append((y, min(y + depth, h)))
        y += depth
    for r, (y0, y1) in enumerate(rows):
        f0, f1 = (y0 - horizon) / -horizon, (y1 - horizon) / -horizon
        for k in range(-60, 60):
            if (k + r) % 2:
                continue
            xa0, xb0 = cx + k * 44 * f0, cx + (k + 1) * 44 * f0
            xa1, xb1 = cx + k * 44 * f1, cx + (k + 1) * 44 * f1
            if max(xa0, xa1) < 0 or min(xb0, xb1) > w:
                continue
            b.append(f'<path d="M{xa0:.1f},{y0:.1f} L{xb0:.1f},{y0:.1f} L{xb1:.1f},{y1:.1f} L{xa1:.1f},{y1:.1f} Z" fill="#a8735a"/>')
    svg("cafe_floor", w, h, "".join(b), "chequered tiles of the café floor, drawn in perspective")


def cafe_table():
    w, h = 520, 420
    b = ['<rect x="240" y="60" width="40" height="340" fill="#3a3440"/><rect x="170" y="390" width="180" height="30" rx="8" fill="#3a3440"/>',
         '<ellipse cx="260" cy="50" rx="240" ry="40" fill="#f4efe6"/><ellipse cx="260" cy="60" rx="240" ry="36" fill="#d8cbb4"/><ellipse cx="260" cy="48" rx="232" ry="32" fill="#f4efe6"/>',
         '<rect x="120" y="10" width="40" height="36" rx="6" fill="#2f6f80"/><rect x="330" y="24" width="60" height="14" rx="4" fill="#3a3440"/>']
    svg("cafe_table", w, h, "".join(b), "Teo's round corner table with a cup and a phone on it")


def cafe_front():
    w, h = 800, 900
    b = ['<path d="M200,900 L180,700 L420,700 L400,900 Z" fill="#c1583b"/>']
    for _ in range(30):
        a = rnd.uniform(-2.6, -0.5)
        b.append(f'<path d="M300,700 Q{300+math.cos(a)*200:.0f},{700+math.sin(a)*300:.0f} {300+math.cos(a)*320:.0f},{700+math.sin(a)*420:.0f}" fill="none" stroke="{rnd.choice(["#3e6b3c", "#4f7d44", "#5f8d4e"])}" stroke-width="{rnd.uniform(14, 26):.0f}" stroke-linecap="round"/>')
    b.append('<rect x="560" y="520" width="26" height="380" fill="#3a3440"/><rect x="740" y="520" width="26" height="380" fill="#3a3440"/>'
             '<rect x="540" y="500" width="260" height="36" rx="10" fill="#3a3440"/><path d="M560,500 C560,400 760,400 766,500" fill="none" stroke="#3a3440" stroke-width="18"/>')
    svg("cafe_front", w, h, "".join(b), "foreground of the café: a potted palm and the back of a bistro chair")


# ---------------------------------------------------------------- Teatro Aurora, the stalls

def stalls_stage():
    w, h = 2400, 1300
    b = ['<defs>', grad("dark", [(0, "#1a1220"), (1, "#2a1c26")]), grad("velvet", [(0, "#8c2a2e"), (1, "#5e1a20")]),
         grad("gilt", [(0, "#e8c36a"), (1, "#b8903a")]), '</defs>', f'<rect width="{w}" height="{h}" fill="url(#dark)"/>']
    # boxes along the side walls, gold rails and dark openings
    for side in (0, 1):
        for row in range(3):
            for i in range(2):
                x = 60 + i * 170 if side == 0 else w - 230 - i * 170
                y = 120 + row * 260
                b.append(f'<path d="M{x},{y+200} V{y+40} A80,50 0 0 1 {x+160},{y+40} V{y+200} Z" fill="#120c14"/>')
                b.append(f'<rect x="{x-6}" y="{y+190}" width="172" height="26" rx="6" fill="url(#gilt)"/>')
                b.append(f'<rect x="{x-6}" y="{y+216}" width="172" height="30" fill="#6e1e24"/>')
    # the proscenium arch and the closed curtain
    b.append('<path d="M520,1300 V260 C520,120 1880,120 1880,260 V1300 H1780 V300 C1780,220 620,220 620,300 V1300 Z" fill="url(#gilt)"/>')
    b.append('<path d="M620,300 C620,220 1780,220 1780,300 V1160 H620 Z" fill="url(#velvet)"/>')
    for x in range(650, 1780, 70):
        b.append(f'<path d="M{x},300 C{x+20},600 {x-10},900 {x+10},1160" fill="none" stroke="#4a1218" stroke-width="14" opacity="0.7"/>')
        b.append(f'<path d="M{x+35},300 C{x+50},600 {x+25},900 {x+40},1160" fill="none" stroke="#a83a3e" stroke-width="6" opacity="0.5"/>')
    b.append('<path d="M620,300 C900,380 1500,380 1780,300 V250 H620 Z" fill="#6e1e24"/>')
    for x in range(640, 1780, 60):
        b.append(f'<path d="M{x},352 L{x+30},400 L{x+60},352" fill="#e8c36a" opacity="0.8"/>')
    b.append('<circle cx="1200" cy="190" r="46" fill="url(#gilt)"/><circle cx="1200" cy="190" r="30" fill="#2a1c26"/>')
    b.append(sign_text(1200, 196, 'A', 24, '#e8c36a'))
    # the stage's front edge and the orchestra rail
    b.append('<rect x="480" y="1160" width="1440" height="40" fill="#5a3a2a"/><rect x="480" y="1196" width="1440" height="104" fill="#2a1a16"/>')
    b.append('<rect x="0" y="1240" width="2400" height="60" fill="#1a1014"/>')
    svg("stalls_stage", w, h, "".join(b), "the dark auditorium of the Teatro Aurora: side boxes, the gilt arch and the closed curtain")


def seat_row(w, seat_w, h, fill, shade, lift=0):
    out = []
    for x in range(0, w, seat_w):
        out.append(f'<path d="M{x+6},{h} V{40+lift} C{x+6},{10+lift} {x+seat_w-6},{10+lift} {x+seat_w-6},{40+lift} V{h} Z" fill="{fill}"/>')
        out.append(f'<rect x="{x+12}" y="{50+lift}" width="{seat_w-24}" height="14" rx="6" fill="{shade}" opacity="0.7"/>')
    return "".join(out)


def stalls_rows():
    w, h = 2800, 400
    b = [f'<rect x="0" y="200" width="{w}" height="200" fill="#1a1014"/>', seat_row(w, 100, 260, "#5e1a20", "#8c2a2e", 60),
         '<g transform="translate(50 90)">' + seat_row(w, 110, 310, "#6e1e24", "#a83a3e") + '</g>']
    svg("stalls_rows", w, h, "".join(b), "rows of velvet seats between the stage and the aisle")


def stalls_front():
    w, h = 3000, 420
    b = [seat_row(w, 190, 420, "#3a0e14", "#5e1a20")]
    svg("stalls_front", w, h, "".join(b), "foreground: the backs of the last row of seats, close to the eye")


def stalls_floor():
    w, h = 2800, 700
    b = [f'<rect width="{w}" height="{h}" fill="#3a2220"/>', f'<rect x="0" y="0" width="{w}" height="14" fill="#2a1614"/>']
    b.append('<path d="M1100,0 L1700,0 L2200,700 L600,700 Z" fill="#7a2e34"/><path d="M1130,0 L1670,0 L2150,700 L650,700 Z" fill="#8c3a3e"/>')
    svg("stalls_floor", w, h, "".join(b), "the aisle's red carpet running down between the rows")


def work_light():
    w, h = 600, 1300
    b = ['<defs><linearGradient id="beam" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#fff1c8" stop-opacity="0.7"/>'
         '<stop offset="1" stop-color="#fff1c8" stop-opacity="0"/></linearGradient></defs>',
         '<path d="M270,110 L330,110 L600,1300 L0,1300 Z" fill="url(#beam)"/>',
         '<rect x="292" y="0" width="16" height="80" fill="#2a2933"/><path d="M250,70 L350,70 L330,120 L270,120 Z" fill="#2a2933"/>',
         '<ellipse cx="300" cy="118" rx="30" ry="8" fill="#fff8e0"/>']
    for _ in range(60):
        y = rnd.uniform(200, 1250)
        spread = 30 + (y - 110) * 0.24
        b.append(f'<circle cx="{300 + rnd.uniform(-spread, spread):.0f}" cy="{y:.0f}" r="{rnd.uniform(1.5, 4):.1f}" fill="#fff8e0" opacity="{rnd.uniform(0.3, 0.8):.2f}"/>')
    svg("work_light", w, h, "".join(b), "a work light hanging over the stage, its beam full of dust; switched on by the act's scripted scene")


def curtain_gap():
    w, h = 240, 860
    b = ['<defs><linearGradient id="gap" x1="0" y1="0" x2="1" y2="0"><stop offset="0" stop-color="#ffe7a8" stop-opacity="0"/>'
         '<stop offset="0.5" stop-color="#fff1c8" stop-opacity="0.95"/><stop offset="1" stop-color="#ffe7a8" stop-opacity="0"/></linearGradient></defs>',
         f'<rect x="60" y="0" width="120" height="{h}" fill="url(#gap)"/>',
         '<path d="M60,0 C80,300 70,600 84,860 L60,860 Z" fill="#4a1218"/><path d="M180,0 C160,300 170,600 156,860 L180,860 Z" fill="#4a1218"/>']
    for _ in range(30):
        b.append(f'<circle cx="{rnd.uniform(90, 150):.0f}" cy="{rnd.uniform(20, 840):.0f}" r="{rnd.uniform(1.5, 3.5):.1f}" fill="#fff8e0" opacity="0.8"/>')
    svg("curtain_gap", w, h, "".join(b), "the curtain pulled open a hand's width, light and dust in the gap; shown at the act's end")


if __name__ == "__main__":
    for make in (piazza_sky, piazza_coast, piazza_harbour, piazza_cafe, piazza_home, piazza_theatre, piazza_corner, piazza_seafront,
                 piazza_ground, lamp_post, bench, flower_pot, bus, apt_outside, apt_outside_sill, apt_wall, apt_floor,
                 apt_furniture, apt_box, apt_charger, apt_curtain, apt_chair, cafe_back, cafe_counter, cafe_floor, cafe_table, cafe_front,
                 stalls_stage, stalls_rows, stalls_front, stalls_floor, work_light, curtain_gap):
        make()
