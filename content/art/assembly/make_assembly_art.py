#!/usr/bin/env python3
"""Writes the assembly screen's SVG art: item-view backgrounds, the paper, the buttons, the guide
hand, the sparkles and the fireworks' bits. Run from this folder: python3 make_assembly_art.py.
The SVGs are the art; this is how they are made."""
import math, os, random

INK = "#3b2a20"
OUT = os.path.dirname(os.path.abspath(__file__))

def svg(name, w, h, body, extra=""):
    with open(os.path.join(OUT, name + ".svg"), "w") as f:
        f.write(f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}"{extra}>\n{body}\n</svg>\n')

def o(w=6):
    return f'stroke="{INK}" stroke-width="{w}" stroke-linejoin="round" stroke-linecap="round"'

def star_pts(cx, cy, r1, r2, n=5, rot=-90):
    pts = []
    for i in range(2 * n):
        r = r1 if i % 2 == 0 else r2
        a = math.radians(rot + i * 180 / n)
        pts.append(f"{cx + r * math.cos(a):.1f},{cy + r * math.sin(a):.1f}")
    return " ".join(pts)

def heart(cx, cy, s):
    return (f"M{cx},{cy + 0.35*s} C{cx - 0.1*s},{cy + 0.25*s} {cx - 0.5*s},{cy} {cx - 0.5*s},{cy - 0.2*s} "
            f"C{cx - 0.5*s},{cy - 0.45*s} {cx - 0.15*s},{cy - 0.5*s} {cx},{cy - 0.25*s} "
            f"C{cx + 0.15*s},{cy - 0.5*s} {cx + 0.5*s},{cy - 0.45*s} {cx + 0.5*s},{cy - 0.2*s} "
            f"C{cx + 0.5*s},{cy} {cx + 0.1*s},{cy + 0.25*s} {cx},{cy + 0.35*s} Z")

# ---------------- item-view backgrounds ----------------
# 1280 x 720 at 93.75 pixels a unit: exactly the window's height; the screen stretches the
# width to the window's. Soft colours and loose shapes, so a stretch does not show.
BGS = [
    ("#dff1ff", "#bfe3fb", "dots"), ("#e4f7e1", "#c5ecbf", "stars"), ("#fff5cc", "#fbe49a", "hearts"),
    ("#ffe7dc", "#fdcbb6", "clouds"), ("#efe7ff", "#d9c9fb", "bubbles"), ("#ffe6f0", "#fbc6da", "flowers"),
    ("#dcf6f3", "#b5ebe4", "confetti"), ("#f8efdf", "#ecd9b5", "waves"), ("#e5eaff", "#c7d1fb", "leaves"),
    ("#eff8da", "#d9ecae", "diamonds"),
]

def pattern(kind, c, rnd):
    out = []
    for _ in range(34):
        x, y = rnd.uniform(75, 1205), rnd.uniform(75, 645)
        s = rnd.uniform(26, 58)
        if kind == "dots": out.append(f'<circle cx="{x:.0f}" cy="{y:.0f}" r="{s/2:.0f}" fill="{c}"/>')
        elif kind == "stars": out.append(f'<polygon points="{star_pts(x, y, s/2, s/4.5, rot=rnd.uniform(-120,-60))}" fill="{c}"/>')
        elif kind == "hearts": out.append(f'<path d="{heart(x, y, s)}" fill="{c}"/>')
        elif kind == "clouds": out.append(f'<g fill="{c}"><ellipse cx="{x:.0f}" cy="{y:.0f}" rx="{s:.0f}" ry="{s*0.45:.0f}"/><circle cx="{x-s*0.3:.0f}" cy="{y-s*0.3:.0f}" r="{s*0.4:.0f}"/><circle cx="{x+s*0.25:.0f}" cy="{y-s*0.35:.0f}" r="{s*0.5:.0f}"/></g>')
        elif kind == "bubbles": out.append(f'<circle cx="{x:.0f}" cy="{y:.0f}" r="{s/2:.0f}" fill="none" stroke="{c}" stroke-width="8"/>')
        elif kind == "flowers":
            petals = "".join(f'<circle cx="{x + s*0.32*math.cos(math.radians(a)):.0f}" cy="{y + s*0.32*math.sin(math.radians(a)):.0f}" r="{s*0.22:.0f}"/>' for a in range(0, 360, 72))
            out.append(f'<g fill="{c}">{petals}</g><circle cx="{x:.0f}" cy="{y:.0f}" r="{s*0.14:.0f}" fill="#ffffff" opacity="0.8"/>')
        elif kind == "confetti": out.append(f'<rect x="{x:.0f}" y="{y:.0f}" width="{s*0.7:.0f}" height="{s*0.28:.0f}" rx="6" fill="{c}" transform="rotate({rnd.uniform(0,180):.0f} {x:.0f} {y:.0f})"/>')
        elif kind == "leaves": out.append(f'<path d="M{x:.0f},{y:.0f} q{s*0.5:.0f},{-s*0.6:.0f} {s:.0f},0 q{-s*0.5:.0f},{s*0.6:.0f} {-s:.0f},0 Z" fill="{c}" transform="rotate({rnd.uniform(0,180):.0f} {x:.0f} {y:.0f})"/>')
        elif kind == "diamonds": out.append(f'<polygon points="{x:.0f},{y-s/2:.0f} {x+s/3:.0f},{y:.0f} {x:.0f},{y+s/2:.0f} {x-s/3:.0f},{y:.0f}" fill="{c}"/>')
    if kind == "waves":
        out = [f'<path d="M20,{y} q77,-40 155,0 t155,0 t155,0 t155,0 t155,0 t155,0 t155,0 t155,0" fill="none" stroke="{c}" stroke-width="16" stroke-linecap="round"/>'
               for y in range(60, 720, 110)]
    return "".join(out)

def backgrounds():
    for i, (base, shade, kind) in enumerate(BGS, start=1):
        rnd = random.Random(i * 7919)
        body = f'<rect width="1280" height="720" fill="{base}"/>' + pattern(kind, shade, rnd)
        svg(f"bg{i:04d}", 1280, 720, body, ' data-ppu="93.75"')
    # behind the canvas: a plain soft sky, stretched on screens wider than 16:9
    svg("tolm_bg", 1366, 768, '<defs><linearGradient id="g" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#d8efff"/>'
        '<stop offset="1" stop-color="#fdf6e3"/></linearGradient></defs><rect width="1366" height="768" fill="url(#g)"/>')

def paper():
    # the sheet the pieces lie on: cream paper with a soft shadow and two strips of tape
    body = (f'<rect x="26" y="30" width="1180" height="640" rx="44" fill="#000000" opacity="0.12"/>'
            f'<rect x="20" y="18" width="1180" height="640" rx="44" fill="#fffdf6" stroke="#e6d6b8" stroke-width="8"/>'
            f'<rect x="60" y="10" width="150" height="44" rx="8" fill="#f7d79a" opacity="0.85" transform="rotate(-8 135 32)"/>'
            f'<rect x="1010" y="10" width="150" height="44" rx="8" fill="#a9dcf5" opacity="0.85" transform="rotate(7 1085 32)"/>')
    svg("tolm_paper", 1220, 676, body)

# ---------------- buttons ----------------
def round_button(fill, inner, size=160):
    c = size / 2
    r = c - 8
    return (f'<circle cx="{c}" cy="{c+5}" r="{r}" fill="#000000" opacity="0.15"/>'
            f'<circle cx="{c}" cy="{c}" r="{r}" fill="{fill}" {o(7)}/>'
            f'<path d="M{c-r*0.68:.1f},{c-r*0.5:.1f} Q{c},{c-r*0.98:.1f} {c+r*0.68:.1f},{c-r*0.5:.1f}" fill="none" stroke="#ffffff" stroke-opacity="0.55" stroke-width="11" stroke-linecap="round"/>'
            f'<g transform="scale({size/130:.4f})">{inner}</g>')

def buttons():
    svg("btn_tolm_back", 160, 160, round_button("#ff8a80", f'<path d="M80,38 L44,65 L80,92 Z" fill="#ffffff" {o(6)}/>'))
    eye = (f'<path d="M28,66 Q65,30 102,66 Q65,102 28,66 Z" fill="#ffffff" {o(6)}/>'
           f'<circle cx="65" cy="66" r="15" fill="#4a90d9" {o(4)}/><circle cx="65" cy="66" r="6" fill="{INK}"/><circle cx="70" cy="61" r="4" fill="#ffffff"/>')
    svg("btn_tolm_eye", 160, 160, round_button("#9ad0f5", eye))
    svg("btn_tolm_done", 170, 170, round_button("#6fcf97", f'<path d="M36,68 L57,89 L96,46" fill="none" stroke="#ffffff" stroke-width="16" stroke-linecap="round" stroke-linejoin="round"/>'
                                                 f'<path d="M36,68 L57,89 L96,46" fill="none" {o(5)} stroke-opacity="0.35"/>', 170))
    crayon = (f'<g transform="rotate(40 65 65)"><rect x="52" y="34" width="26" height="62" rx="5" fill="#ffffff" {o(5)}/>'
              f'<path d="M52,34 L65,14 L78,34 Z" fill="#eb5757" {o(5)}/><rect x="52" y="46" width="26" height="9" fill="#eb5757"/>'
              f'<rect x="52" y="80" width="26" height="9" fill="#eb5757"/></g>')
    svg("btn_tolm_paint", 140, 140, round_button("#f2994a", crayon, 140))
    svg("btn_tolm_more", 160, 160, round_button("#c9b6f2", f'<rect x="30" y="44" width="70" height="44" rx="20" fill="#ffffff" {o(5)}/>'
                                                 f'<path d="M42,66 h16 M50,58 v16" {o(5)}/><circle cx="80" cy="60" r="5" fill="#eb5757"/><circle cx="88" cy="71" r="5" fill="#56ccf2"/>'))
    svg("btn_tolm_push", 160, 160, round_button("#f2c94c", f'<path d="{heart(65, 68, 64)}" fill="#ffffff" {o(5)}/>'))

# ---------------- the guide hand ----------------
# A pointing hand, its fingertip at the picture's upper left (the pivot): it taps four times and
# rests; "bb_guide_hand6" points without tapping while it shows the way to the slot.
def hand_shape(dx=0, dy=0, squash=1.0):
    return (f'<g transform="translate({dx} {dy})">'
            f'<path d="M40,30 C40,18 58,18 58,30 L58,92 C64,80 82,82 84,96 C92,88 108,92 108,106 C116,100 132,106 130,122 '
            f'L128,170 C126,200 104,214 80,214 L70,214 C48,214 34,200 30,180 L18,128 C14,112 32,104 40,118 Z" '
            f'fill="#ffe0c2" {o(7)}/>'
            f'<path d="M58,96 L58,120 M84,100 L84,122 M108,110 L108,126" fill="none" {o(4)} stroke-opacity="0.6"/>'
            f'<rect x="32" y="200" width="100" height="36" rx="12" fill="#56ccf2" {o(6)}/></g>')

# the fingertip, (48, 30) in the hand's own drawing, moved by (20, 50) into the picture
HAND_PIVOT = f' data-pivot="{68 / 200:.3f} {1 - 80 / 300:.3f}"'

def hand():
    ring = lambda r, a: f'<circle cx="48" cy="30" r="{r}" fill="none" stroke="#ffffff" stroke-width="7" opacity="{a}"/><circle cx="48" cy="30" r="{r}" fill="none" stroke="#f2994a" stroke-width="3" opacity="{a}"/>'
    frames = [("", 0, 0), (ring(18, 0.9), 0, 6), (ring(30, 0.7), 0, 8), (ring(42, 0.45), 0, 4), ("", 0, 0)]
    for i, (r, dx, dy) in enumerate(frames, start=1):
        svg(f"bb_guide_hand{i}", 200, 300, f'<g transform="translate(20 50)">{r}{hand_shape(dx, dy)}</g>', HAND_PIVOT)
    svg("bb_guide_hand6", 200, 300, f'<g transform="translate(20 50)">{hand_shape()}</g>', HAND_PIVOT)

# ---------------- sparkles and fireworks ----------------
def sparkles():
    rays = "".join(f'<polygon points="{star_pts(100+62*math.cos(math.radians(a)),100+62*math.sin(math.radians(a)),16,7)}" fill="{c}" {o(3)}/>'
                   for a, c in zip(range(0, 360, 60), ["#f2c94c", "#f7a8c4", "#9ad0f5", "#8fd694", "#fde68a", "#c9b6f2"]))
    svg("tolm_find", 200, 200, rays + f'<polygon points="{star_pts(100,100,34,15)}" fill="#ffffff" {o(4)}/>')
    svg("snow_star", 48, 48, f'<polygon points="{star_pts(24,25,21,9)}" fill="#ffd84d" stroke="#ffffff" stroke-width="3"/>')
    svg("snow_heart", 48, 48, f'<path d="{heart(24, 26, 40)}" fill="#ff7eb0" stroke="#ffffff" stroke-width="3"/>')
    svg("snow_dot", 40, 40, '<circle cx="20" cy="20" r="16" fill="#56ccf2" stroke="#ffffff" stroke-width="3"/>')
    svg("snow_confetti", 44, 24, '<rect x="3" y="3" width="38" height="18" rx="5" fill="#6fcf97" stroke="#ffffff" stroke-width="3"/>')

if __name__ == "__main__":
    backgrounds()
    paper()
    buttons()
    hand()
    sparkles()
