#!/usr/bin/env python3
"""Writes the painting screen's SVG art: crayons with faces, buttons, stickers and effects.
Run from this folder: python3 make_painting_art.py. The SVGs are the art; this is how they are made."""
import math, os

INK = "#3b2a20"
OUT = os.path.dirname(os.path.abspath(__file__))

def svg(name, w, h, body, extra="", folder=""):
    d = os.path.join(OUT, folder) if folder else OUT
    os.makedirs(d, exist_ok=True)
    with open(os.path.join(d, name + ".svg"), "w") as f:
        f.write(f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}"{extra}>\n{body}\n</svg>\n')

def o(w=5):
    return f'stroke="{INK}" stroke-width="{w}" stroke-linejoin="round" stroke-linecap="round"'

def star_pts(cx, cy, r1, r2, n=5, rot=-90):
    pts = []
    for i in range(2 * n):
        r = r1 if i % 2 == 0 else r2
        a = math.radians(rot + i * 180 / n)
        pts.append(f"{cx + r * math.cos(a):.1f},{cy + r * math.sin(a):.1f}")
    return " ".join(pts)

def heart_path(cx, cy, s):
    return (f"M{cx},{cy + 0.35*s} C{cx - 0.1*s},{cy + 0.25*s} {cx - 0.5*s},{cy} {cx - 0.5*s},{cy - 0.2*s} "
            f"C{cx - 0.5*s},{cy - 0.45*s} {cx - 0.15*s},{cy - 0.5*s} {cx},{cy - 0.25*s} "
            f"C{cx + 0.15*s},{cy - 0.5*s} {cx + 0.5*s},{cy - 0.45*s} {cx + 0.5*s},{cy - 0.2*s} "
            f"C{cx + 0.5*s},{cy} {cx + 0.1*s},{cy + 0.25*s} {cx},{cy + 0.35*s} Z")

def eyes(cx, cy, dx, r=6):
    return (f'<circle cx="{cx-dx}" cy="{cy}" r="{r}" fill="{INK}"/><circle cx="{cx+dx}" cy="{cy}" r="{r}" fill="{INK}"/>'
            f'<circle cx="{cx-dx+r*0.35:.1f}" cy="{cy-r*0.4:.1f}" r="{r*0.35:.1f}" fill="#fff"/>'
            f'<circle cx="{cx+dx+r*0.35:.1f}" cy="{cy-r*0.4:.1f}" r="{r*0.35:.1f}" fill="#fff"/>')

def smile(cx, cy, w, sw=4):
    return f'<path d="M{cx-w},{cy} Q{cx},{cy+w*0.9} {cx+w},{cy}" fill="none" {o(sw)}/>'

def cheeks(cx, cy, dx, r=7):
    return f'<ellipse cx="{cx-dx}" cy="{cy}" rx="{r}" ry="{r*0.7:.1f}" fill="#f7a8c4"/><ellipse cx="{cx+dx}" cy="{cy}" rx="{r}" ry="{r*0.7:.1f}" fill="#f7a8c4"/>'

# ---------------- crayons ----------------
def crayon():
    # white and light greys, so the crayon's own colour tints it; the ink stays dark
    # A stubby crayon, so that a row of them and the one picked, standing taller, fit below a
    # zoomed item on every window. Its origin (the pen's position) is at 47% from the bottom,
    # where the face and the mouth are placed around it.
    body = f'''  <!-- A stubby crayon standing up: tip, paper wrapper with a band, round foot. Tinted by its colour. -->
  <path d="M160,12 C174,12 210,58 228,88 L92,88 C110,58 146,12 160,12 Z" fill="#ffffff" {o(9)}/>
  <path d="M150,30 C140,48 126,66 116,82" fill="none" stroke="#ffffff" stroke-opacity="0.9" stroke-width="10" stroke-linecap="round"/>
  <rect x="44" y="84" width="232" height="328" rx="40" fill="#f4f4f4" {o(9)}/>
  <rect x="44" y="340" width="232" height="34" fill="#d9d9d9" {o(7)}/>
  <path d="M70,118 L70,318" stroke="#ffffff" stroke-width="14" stroke-linecap="round"/>
  <ellipse cx="160" cy="88" rx="70" ry="11" fill="#e6e6e6" {o(6)}/>'''
    svg("pen_body", 320, 424, body, ' data-pivot="0.5 0.4717"')
    svg("pen_mask", 120, 120, f'<circle cx="60" cy="60" r="50" fill="#ffffff" opacity="0.6"/>')
    svg("pen3_1", 60, 60, f'<circle cx="30" cy="30" r="20" fill="#ffffff" {o(4)}/>')
    svg("pen3_2", 60, 60, f'<polygon points="{star_pts(30,32,26,11)}" fill="#f2c94c" {o(4)}/>')

def face_part(name, eyes_svg):
    svg(name, 110, 70, eyes_svg, ' data-ppu="200"')

def faces():
    W, H, cy = 110, 70, 34
    def open_eyes(ox=0, oy=0):
        return (f'<ellipse cx="{32+ox}" cy="{cy+oy}" rx="11" ry="14" fill="#ffffff" {o(4)}/>'
                f'<ellipse cx="{78+ox}" cy="{cy+oy}" rx="11" ry="14" fill="#ffffff" {o(4)}/>')
    def pupils(dx):
        return (f'<circle cx="{32+dx}" cy="{cy+2}" r="6.5" fill="{INK}"/><circle cx="{78+dx}" cy="{cy+2}" r="6.5" fill="{INK}"/>'
                f'<circle cx="{34+dx}" cy="{cy-1}" r="2.2" fill="#fff"/><circle cx="{80+dx}" cy="{cy-1}" r="2.2" fill="#fff"/>')
    face_part("face_open", open_eyes() + pupils(0))
    face_part("face_blink", f'<path d="M21,{cy+2} Q32,{cy+9} 43,{cy+2}" fill="none" {o(5)}/><path d="M67,{cy+2} Q78,{cy+9} 89,{cy+2}" fill="none" {o(5)}/>')
    face_part("face_left", open_eyes() + pupils(-4))
    face_part("face_right", open_eyes() + pupils(4))
    face_part("face_happy", f'<path d="M20,{cy+6} Q32,{cy-10} 44,{cy+6}" fill="none" {o(6)}/><path d="M66,{cy+6} Q78,{cy-10} 90,{cy+6}" fill="none" {o(6)}/>'
              f'<ellipse cx="14" cy="{cy+20}" rx="9" ry="6" fill="#f7a8c4"/><ellipse cx="96" cy="{cy+20}" rx="9" ry="6" fill="#f7a8c4"/>')
    face_part("face_wow", f'<ellipse cx="32" cy="{cy}" rx="13" ry="17" fill="#ffffff" {o(4)}/><ellipse cx="78" cy="{cy}" rx="13" ry="17" fill="#ffffff" {o(4)}/>'
              f'<circle cx="32" cy="{cy}" r="8" fill="{INK}"/><circle cx="78" cy="{cy}" r="8" fill="{INK}"/>'
              f'<circle cx="35" cy="{cy-4}" r="3" fill="#fff"/><circle cx="81" cy="{cy-4}" r="3" fill="#fff"/>')
    def mouth(name, inner):
        svg(name, 80, 50, inner, ' data-ppu="200"')
    mouth("mouth_smile", f'<path d="M18,16 Q40,40 62,16" fill="none" {o(6)}/>')
    mouth("mouth_open", f'<path d="M20,14 Q40,46 60,14 Z" fill="#c0392b" {o(5)}/><ellipse cx="40" cy="30" rx="9" ry="5" fill="#f28b9b"/>')
    mouth("mouth_grin", f'<path d="M14,14 Q40,44 66,14 Z" fill="#ffffff" {o(5)}/>')
    mouth("mouth_laugh", f'<path d="M12,10 Q40,52 68,10 Z" fill="#c0392b" {o(5)}/><ellipse cx="40" cy="32" rx="12" ry="7" fill="#f28b9b"/>')
    mouth("mouth_o", f'<ellipse cx="40" cy="26" rx="10" ry="13" fill="#c0392b" {o(5)}/>')
    # the hand that points at the picked crayon, and the star on its face
    svg("pen_hand", 110, 90, f'''<path d="M100,50 C92,30 70,34 62,38 L20,38 C10,38 10,52 20,52 L52,52 C46,58 46,70 56,72 C50,80 58,88 68,84 C84,84 102,72 100,50 Z" fill="#ffffff" {o(5)}/>
  <path d="M60,52 L78,52 M58,64 L76,64" fill="none" {o(3)}/>''', ' data-pivot="0 0.45" data-ppu="150"')
    sparkles = "".join(f'<polygon points="{star_pts(90 + 70*math.cos(math.radians(a)), 90 + 70*math.sin(math.radians(a)), 16, 6, 4, a)}" fill="#f2c94c" {o(3)}/>' for a in (-60, 20, 150, 230))
    svg("pen_star", 180, 180, sparkles, ' data-ppu="240"')
    # the shelf the crayons stand on: as wide as the row of twelve, low behind their feet
    svg("pen_tray", 1180, 48, f'<rect x="5" y="5" width="1170" height="38" rx="19" fill="#f6e3c3" {o(7)}/><rect x="28" y="13" width="1124" height="8" rx="4" fill="#ffffff" opacity="0.6"/>')

# ---------------- buttons ----------------
def shade(hex_colour, k=0.78):
    r, g, b = (int(hex_colour[i:i + 2], 16) for i in (1, 3, 5))
    return "#%02x%02x%02x" % (int(r * k), int(g * k), int(b * k))

def round_button(fill, inner, size=130):
    # solid and bright like the menu's buttons: a darker rim below, so it looks like it can be pressed
    c = size / 2
    return (f'<circle cx="{c}" cy="{c+5}" r="{c-7}" fill="{shade(fill)}" {o(6)}/>'
            f'<circle cx="{c}" cy="{c-1}" r="{c-7}" fill="{fill}" {o(6)}/>'
            f'<path d="M{c-38},{c-30} Q{c},{c-56} {c+38},{c-30}" fill="none" stroke="#ffffff" stroke-opacity="0.55" stroke-width="9" stroke-linecap="round"/>' + inner)

def button_svg(name, fill, inner):
    # shown at 1.12 units, so the buttons kept out of sight stay out on the widest windows
    svg(name, 130, 130, round_button(fill, inner), ' data-ppu="116"')

def buttons():
    button_svg("btn_back", "#ff8a80", f'<path d="M80,38 L44,65 L80,92 Z" fill="#ffffff" {o(6)}/>')
    picture = (f'<rect x="33" y="38" width="64" height="54" rx="8" fill="#ffffff" {o(5)}/>'
               f'<path d="M37,86 Q55,62 72,80 Q82,70 93,86 Z" fill="{{hill}}" {o(3)}/><circle cx="78" cy="54" r="8" fill="{{sun}}" {o(3)}/>')
    svg("ck_button_di2", 140, 140, round_button("#9ad0f5", picture.replace("{hill}", "#e8e8e8").replace("{sun}", "#e8e8e8").replace("33", "38", 1), 140))
    svg("ck_button_di3", 140, 140, round_button("#fde68a", picture.replace("{hill}", "#8fd694").replace("{sun}", "#f2c94c").replace("33", "38", 1)
                                                + f'<polygon points="{star_pts(108,34,14,6)}" fill="#ffffff" {o(3)}/>', 140))
    button_svg("btn_eraser", "#c9b6f2", f'<g transform="rotate(-30 65 65)"><rect x="30" y="46" width="70" height="38" rx="9" fill="#f7a8c4" {o(5)}/>'
                                                         f'<rect x="30" y="46" width="26" height="38" rx="9" fill="#7ec8f0" {o(5)}/></g>')
    button_svg("btn_more", "#f2c94c", f'<rect x="30" y="40" width="70" height="52" rx="10" fill="#ffffff" {o(5)}/><path d="M56,52 L78,66 L56,80 Z" fill="#eb5757" {o(4)}/>')
    button_svg("btn_menu2", "#8fd694", f'<path d="M40,45 L58,45 C56,34 74,34 72,45 L90,45 L90,63 C101,61 101,79 90,77 L90,95 L40,95 Z" fill="#ffffff" {o(5)}/>')

# ---------------- effects ----------------
def effects():
    dots = "".join(f'<circle cx="{80+55*math.cos(math.radians(a)):.1f}" cy="{80+55*math.sin(math.radians(a)):.1f}" r="9" fill="{c}" {o(3)}/>'
                   for a, c in zip(range(0, 360, 45), ["#f2c94c", "#eb5757", "#56ccf2", "#8fd694"] * 2))
    svg("tap_burst", 160, 160, dots + f'<polygon points="{star_pts(80,80,26,11)}" fill="#ffffff" {o(4)}/>')
    rays = "".join(f'<polygon points="{star_pts(150+105*math.cos(math.radians(a)),150+105*math.sin(math.radians(a)),22,9)}" fill="{c}" {o(4)}/>'
                   for a, c in zip(range(0, 360, 40), ["#f2c94c", "#f7a8c4", "#9ad0f5", "#8fd694", "#fde68a", "#c9b6f2"] * 2))
    svg("color_burst", 300, 300, rays)

# ---------------- stickers ----------------
S = 130
def animal(head, ears, extra="", eye_y=62, muzzle=None, nose="#3b2a20"):
    parts = ears + f'<circle cx="65" cy="70" r="46" fill="{head}" {o(5)}/>'
    if muzzle: parts += f'<ellipse cx="65" cy="86" rx="22" ry="16" fill="{muzzle}" {o(4)}/>'
    parts += eyes(65, eye_y, 17, 6) + f'<ellipse cx="65" cy="79" rx="6" ry="4.5" fill="{nose}"/>' + smile(65, 86, 9, 3.5) + cheeks(65, 80, 30, 7) + extra
    return parts

def stickers():
    st = []
    st.append(f'<polygon points="{star_pts(65,70,58,25)}" fill="#f2c94c" {o(6)}/>' + eyes(65, 68, 14, 5) + smile(65, 78, 8, 3.5))
    st.append(f'<path d="{heart_path(65,70,110)}" fill="#eb5757" {o(6)}/>' + eyes(65, 62, 16, 5) + smile(65, 74, 8, 3.5))
    petals = lambda c, cc: "".join(f'<circle cx="{65+32*math.cos(math.radians(a)):.1f}" cy="{65+32*math.sin(math.radians(a)):.1f}" r="22" fill="{c}" {o(5)}/>' for a in range(0, 360, 60)) + f'<circle cx="65" cy="65" r="22" fill="{cc}" {o(5)}/>' + eyes(65, 62, 8, 3.5) + smile(65, 70, 6, 3)
    st.append(petals("#f7a8c4", "#f2c94c"))
    rays = "".join(f'<polygon points="{65+60*math.cos(math.radians(a)):.1f},{65+60*math.sin(math.radians(a)):.1f} {65+38*math.cos(math.radians(a-14)):.1f},{65+38*math.sin(math.radians(a-14)):.1f} {65+38*math.cos(math.radians(a+14)):.1f},{65+38*math.sin(math.radians(a+14)):.1f}" fill="#f2994a" {o(4)}/>' for a in range(0, 360, 45))
    st.append(rays + f'<circle cx="65" cy="65" r="36" fill="#f2c94c" {o(5)}/>' + eyes(65, 60, 12, 5) + smile(65, 72, 10) + cheeks(65, 70, 22, 6))
    cat_ears = f'<polygon points="24,44 30,8 56,30" fill="#f2994a" {o(5)}/><polygon points="106,44 100,8 74,30" fill="#f2994a" {o(5)}/>'
    whisk = f'<path d="M30,82 L12,78 M30,88 L12,92 M100,82 L118,78 M100,88 L118,92" {o(3)}/>'
    st.append(animal("#f2994a", cat_ears, whisk))
    dog_ears = f'<ellipse cx="24" cy="62" rx="15" ry="30" fill="#a47148" {o(5)}/><ellipse cx="106" cy="62" rx="15" ry="30" fill="#a47148" {o(5)}/>'
    st.append(animal("#e8c39e", dog_ears, muzzle="#ffffff"))
    bunny_ears = f'<ellipse cx="45" cy="34" rx="12" ry="28" fill="#ffffff" {o(5)}/><ellipse cx="85" cy="34" rx="12" ry="28" fill="#ffffff" {o(5)}/><ellipse cx="45" cy="36" rx="5" ry="18" fill="#f7a8c4"/><ellipse cx="85" cy="36" rx="5" ry="18" fill="#f7a8c4"/>'
    st.append(animal("#ffffff", bunny_ears, nose="#eb7fa0"))
    bear_ears = f'<circle cx="28" cy="34" r="17" fill="#a47148" {o(5)}/><circle cx="102" cy="34" r="17" fill="#a47148" {o(5)}/>'
    st.append(animal("#a47148", bear_ears, muzzle="#e8c39e"))
    chick = f'<ellipse cx="65" cy="72" rx="48" ry="46" fill="#f9e04b" {o(5)}/><path d="M58,18 Q65,4 72,18" fill="none" {o(4)}/>' + eyes(65, 62, 16, 6) + f'<polygon points="55,76 75,76 65,90" fill="#f2994a" {o(4)}/>' + cheeks(65, 80, 30, 7)
    st.append(chick)
    fish = f'<polygon points="92,65 124,38 124,92" fill="#f2994a" {o(5)}/><ellipse cx="58" cy="65" rx="48" ry="34" fill="#56ccf2" {o(5)}/><path d="M60,36 Q70,65 60,94" fill="none" {o(3)}/>' + eyes(38, 58, 0, 7) + smile(30, 76, 7, 3)
    st.append(fish)
    def car(col):
        return (f'<path d="M14,88 L14,66 Q16,56 30,54 L42,30 Q46,24 56,24 L86,24 Q94,24 98,32 L108,54 Q120,56 118,66 L118,88 Z" fill="{col}" {o(5)}/>'
                f'<rect x="48" y="32" width="22" height="20" rx="4" fill="#cdeefd" {o(3)}/><rect x="74" y="32" width="22" height="20" rx="4" fill="#cdeefd" {o(3)}/>'
                f'<circle cx="38" cy="92" r="14" fill="#555555" {o(5)}/><circle cx="96" cy="92" r="14" fill="#555555" {o(5)}/><circle cx="38" cy="92" r="5" fill="#dddddd"/><circle cx="96" cy="92" r="5" fill="#dddddd"/>')
    st.append(car("#eb5757"))
    bus = (f'<rect x="10" y="26" width="110" height="66" rx="12" fill="#f2c94c" {o(5)}/>' +
           "".join(f'<rect x="{18+i*26}" y="36" width="20" height="22" rx="4" fill="#cdeefd" {o(3)}/>' for i in range(4)) +
           f'<circle cx="34" cy="96" r="13" fill="#555555" {o(5)}/><circle cx="96" cy="96" r="13" fill="#555555" {o(5)}/>')
    st.append(bus)
    boat = (f'<path d="M14,80 L116,80 Q104,110 78,110 L50,110 Q26,110 14,80 Z" fill="#eb5757" {o(5)}/><rect x="62" y="18" width="6" height="62" fill="#a47148" {o(3)}/>'
            f'<path d="M70,20 L112,72 L70,72 Z" fill="#ffffff" {o(4)}/><path d="M60,28 L26,72 L60,72 Z" fill="#9ad0f5" {o(4)}/>')
    st.append(boat)
    plane = (f'<ellipse cx="65" cy="66" rx="54" ry="16" fill="#9ad0f5" {o(5)}/><path d="M56,62 L30,24 L48,24 L80,62 Z" fill="#56ccf2" {o(5)}/><path d="M56,72 L36,104 L54,104 L80,72 Z" fill="#56ccf2" {o(5)}/>'
             f'<path d="M14,64 L8,40 L22,40 L30,58" fill="#eb5757" {o(4)}/><circle cx="96" cy="62" r="6" fill="#ffffff" {o(3)}/><circle cx="80" cy="62" r="6" fill="#ffffff" {o(3)}/>')
    st.append(plane)
    rocket = (f'<path d="M65,8 Q96,36 90,92 L40,92 Q34,36 65,8 Z" fill="#ffffff" {o(5)}/><path d="M40,70 L20,104 L42,94 Z" fill="#eb5757" {o(4)}/><path d="M90,70 L110,104 L88,94 Z" fill="#eb5757" {o(4)}/>'
              f'<circle cx="65" cy="50" r="13" fill="#56ccf2" {o(4)}/><path d="M50,94 Q65,126 80,94 Z" fill="#f2994a" {o(4)}/>')
    st.append(rocket)
    rainbow = "".join(f'<path d="M{12+i*12},100 A{53-i*12},{53-i*12} 0 0 1 {118-i*12},100" fill="none" stroke="{c}" stroke-width="12"/>' for i, c in enumerate(["#eb5757", "#f2c94c", "#8fd694", "#56ccf2"]))
    rainbow += f'<path d="M6,100 A59,59 0 0 1 124,100" fill="none" {o(4)}/><path d="M54,100 A11,11 0 0 1 76,100" fill="none" {o(4)}/>'
    rainbow += f'<ellipse cx="22" cy="102" rx="20" ry="12" fill="#ffffff" {o(4)}/><ellipse cx="108" cy="102" rx="20" ry="12" fill="#ffffff" {o(4)}/>'
    st.append(rainbow)
    cloud = f'<path d="M30,96 Q6,96 10,74 Q12,56 34,58 Q36,30 64,32 Q90,30 94,56 Q120,54 120,76 Q120,96 98,96 Z" fill="#ffffff" {o(5)}/>' + eyes(65, 70, 14, 5) + smile(65, 80, 8, 3.5) + cheeks(65, 80, 26, 6)
    st.append(cloud)
    balloon = f'<path d="M65,96 Q62,110 70,124" fill="none" {o(3)}/><ellipse cx="65" cy="54" rx="38" ry="46" fill="#c9b6f2" {o(5)}/><polygon points="58,100 72,100 65,92" fill="#c9b6f2" {o(4)}/><path d="M46,32 Q52,24 60,22" fill="none" stroke="#ffffff" stroke-width="6" stroke-linecap="round"/>'
    st.append(balloon)
    apple = f'<path d="M65,38 C40,22 12,42 18,74 C24,104 48,118 65,108 C82,118 106,104 112,74 C118,42 90,22 65,38 Z" fill="#eb5757" {o(5)}/><path d="M65,38 Q64,24 70,12" fill="none" {o(5)}/><ellipse cx="84" cy="20" rx="14" ry="7" fill="#8fd694" {o(4)} transform="rotate(-20 84 20)"/>' + eyes(65, 70, 15, 5) + smile(65, 80, 8, 3.5)
    st.append(apple)
    straw = f'<path d="M65,118 C30,100 16,56 30,40 Q65,28 100,40 C114,56 100,100 65,118 Z" fill="#eb5757" {o(5)}/><path d="M36,38 L50,18 L65,32 L80,18 L94,38 Z" fill="#8fd694" {o(4)}/>' + "".join(f'<ellipse cx="{x}" cy="{y}" rx="2.5" ry="3.5" fill="#fde68a"/>' for x, y in [(44, 60), (86, 60), (56, 90), (76, 90), (65, 104), (40, 78), (90, 78)]) + eyes(65, 62, 12, 5) + smile(65, 72, 7, 3)
    st.append(straw)
    bfly = f'<ellipse cx="38" cy="44" rx="28" ry="30" fill="#f7a8c4" {o(5)}/><ellipse cx="92" cy="44" rx="28" ry="30" fill="#f7a8c4" {o(5)}/><ellipse cx="42" cy="92" rx="22" ry="20" fill="#c9b6f2" {o(5)}/><ellipse cx="88" cy="92" rx="22" ry="20" fill="#c9b6f2" {o(5)}/><ellipse cx="65" cy="70" rx="10" ry="40" fill="#a47148" {o(5)}/><path d="M60,32 Q50,12 42,10 M70,32 Q80,12 88,10" fill="none" {o(4)}/>'
    st.append(bfly)
    lady = f'<circle cx="65" cy="34" r="20" fill="{INK}"/><circle cx="65" cy="74" r="46" fill="#eb5757" {o(5)}/><path d="M65,28 L65,120" {o(4)}/>' + "".join(f'<circle cx="{x}" cy="{y}" r="8" fill="{INK}"/>' for x, y in [(42, 60), (88, 60), (40, 90), (90, 90), (65, 100)]) + f'<circle cx="57" cy="32" r="4" fill="#fff"/><circle cx="73" cy="32" r="4" fill="#fff"/>'
    st.append(lady)
    frog = f'<circle cx="38" cy="36" r="18" fill="#8fd694" {o(5)}/><circle cx="92" cy="36" r="18" fill="#8fd694" {o(5)}/><ellipse cx="65" cy="78" rx="54" ry="40" fill="#8fd694" {o(5)}/>' + eyes(65, 36, 27, 8) + f'<path d="M34,84 Q65,110 96,84" fill="none" {o(5)}/>' + cheeks(65, 80, 40, 7)
    st.append(frog)
    pig = f'<polygon points="28,40 26,14 50,28" fill="#f7a8c4" {o(5)}/><polygon points="102,40 104,14 80,28" fill="#f7a8c4" {o(5)}/><circle cx="65" cy="70" r="48" fill="#f9c6d6" {o(5)}/><ellipse cx="65" cy="82" rx="20" ry="14" fill="#f7a8c4" {o(4)}/><ellipse cx="58" cy="82" rx="3.5" ry="5" fill="{INK}"/><ellipse cx="72" cy="82" rx="3.5" ry="5" fill="{INK}"/>' + eyes(65, 58, 18, 6)
    st.append(pig)
    panda = f'<circle cx="28" cy="32" r="17" fill="{INK}"/><circle cx="102" cy="32" r="17" fill="{INK}"/><circle cx="65" cy="70" r="48" fill="#ffffff" {o(5)}/><ellipse cx="46" cy="64" rx="13" ry="16" fill="{INK}"/><ellipse cx="84" cy="64" rx="13" ry="16" fill="{INK}"/><circle cx="47" cy="62" r="5" fill="#fff"/><circle cx="83" cy="62" r="5" fill="#fff"/><ellipse cx="65" cy="82" rx="7" ry="5" fill="{INK}"/>' + smile(65, 90, 8, 3.5) + cheeks(65, 88, 30, 6)
    st.append(panda)
    owl = f'<polygon points="26,30 40,8 52,26" fill="#a47148" {o(5)}/><polygon points="104,30 90,8 78,26" fill="#a47148" {o(5)}/><ellipse cx="65" cy="72" rx="48" ry="52" fill="#c9a27a" {o(5)}/><ellipse cx="65" cy="92" rx="28" ry="26" fill="#f6e3c3" {o(4)}/><circle cx="46" cy="52" r="18" fill="#ffffff" {o(4)}/><circle cx="84" cy="52" r="18" fill="#ffffff" {o(4)}/>' + eyes(65, 52, 19, 8) + f'<polygon points="58,66 72,66 65,80" fill="#f2994a" {o(4)}/>'
    st.append(owl)
    whale = f'<path d="M10,70 Q10,30 60,30 Q110,30 110,76 Q110,104 64,104 Q20,104 10,70 Z" fill="#56ccf2" {o(5)}/><path d="M108,74 L126,56 L124,92 Z" fill="#56ccf2" {o(4)}/><path d="M52,28 Q46,10 36,12 M52,28 Q58,10 68,12" fill="none" stroke="#9ad0f5" stroke-width="6" stroke-linecap="round"/>' + eyes(38, 64, 0, 6) + smile(40, 80, 8, 3.5)
    st.append(whale)
    duck = f'<ellipse cx="70" cy="90" rx="50" ry="30" fill="#f9e04b" {o(5)}/><circle cx="44" cy="48" r="28" fill="#f9e04b" {o(5)}/><path d="M14,52 Q4,58 14,64 L30,60 Z" fill="#f2994a" {o(4)}/>' + eyes(46, 42, 0, 6) + f'<path d="M66,86 Q84,100 104,84" fill="none" {o(4)}/>'
    st.append(duck)
    ice = f'<polygon points="38,64 92,64 65,124" fill="#e8c39e" {o(5)}/><path d="M46,74 L80,100 M84,74 L54,106" {o(2)}/><circle cx="65" cy="46" r="32" fill="#f7a8c4" {o(5)}/><circle cx="65" cy="14" r="8" fill="#eb5757" {o(4)}/>' + eyes(65, 44, 11, 4) + smile(65, 54, 6, 3)
    st.append(ice)
    cup = f'<path d="M26,70 L104,70 L94,118 L36,118 Z" fill="#9ad0f5" {o(5)}/><path d="M22,72 Q20,36 65,32 Q110,36 108,72 Z" fill="#fde68a" {o(5)}/><circle cx="65" cy="26" r="9" fill="#eb5757" {o(4)}/>' + eyes(65, 92, 13, 4.5) + smile(65, 100, 6, 3)
    st.append(cup)
    tree = f'<rect x="56" y="84" width="18" height="36" fill="#a47148" {o(5)}/><circle cx="65" cy="54" r="44" fill="#8fd694" {o(5)}/>' + "".join(f'<circle cx="{x}" cy="{y}" r="6" fill="#eb5757" {o(3)}/>' for x, y in [(44, 40), (84, 36), (64, 72), (92, 66), (38, 70)])
    st.append(tree)
    mush = f'<path d="M48,74 L82,74 L86,118 L44,118 Z" fill="#f6e3c3" {o(5)}/><path d="M10,76 Q14,20 65,18 Q116,20 120,76 Z" fill="#eb5757" {o(5)}/>' + "".join(f'<circle cx="{x}" cy="{y}" r="8" fill="#ffffff"/>' for x, y in [(40, 50), (65, 34), (92, 52), (62, 62)]) + eyes(65, 94, 10, 4) + smile(65, 102, 5, 3)
    st.append(mush)
    moon = f'<path d="M86,14 A52,52 0 1 0 112,96 A42,42 0 1 1 86,14 Z" fill="#fde68a" {o(5)}/>' + f'<circle cx="46" cy="64" r="5" fill="{INK}"/>' + smile(52, 80, 8, 3.5) + f'<polygon points="{star_pts(104,32,12,5)}" fill="#f2c94c" {o(3)}/>'
    st.append(moon)
    train = (f'<rect x="40" y="44" width="80" height="50" rx="8" fill="#56ccf2" {o(5)}/><rect x="82" y="20" width="34" height="30" rx="4" fill="#eb5757" {o(5)}/><rect x="10" y="58" width="34" height="36" rx="6" fill="#f2c94c" {o(5)}/>'
             f'<rect x="50" y="10" width="14" height="34" fill="#555555" {o(4)}/><circle cx="30" cy="100" r="12" fill="#555555" {o(5)}/><circle cx="66" cy="100" r="12" fill="#555555" {o(5)}/><circle cx="100" cy="100" r="12" fill="#555555" {o(5)}/>')
    st.append(train)
    turtle = f'<ellipse cx="112" cy="82" rx="14" ry="12" fill="#8fd694" {o(4)}/><ellipse cx="34" cy="104" rx="12" ry="8" fill="#8fd694" {o(4)}/><ellipse cx="96" cy="104" rx="12" ry="8" fill="#8fd694" {o(4)}/><path d="M14,96 Q16,40 64,38 Q106,40 108,96 Z" fill="#a47148" {o(5)}/><path d="M40,60 L64,50 L88,60 L84,86 L44,86 Z" fill="#c9a27a" {o(3)}/>' + eyes(114, 80, 0, 3.5)
    st.append(turtle)
    st.append(f'<path d="{heart_path(65,70,110)}" fill="#f7a8c4" {o(6)}/><path d="{heart_path(65,66,50)}" fill="#ffffff" opacity="0.6"/>')
    tulip = f'<path d="M65,70 L65,124" {o(6)}/><ellipse cx="46" cy="102" rx="18" ry="8" fill="#8fd694" {o(4)} transform="rotate(-30 46 102)"/><path d="M30,26 L46,44 L65,18 L84,44 L100,26 Q104,80 65,82 Q26,80 30,26 Z" fill="#c9b6f2" {o(5)}/>'
    st.append(tulip)
    snail = f'<path d="M8,108 Q10,84 30,84 L110,84 Q122,108 100,108 Z" fill="#fde68a" {o(5)}/><circle cx="66" cy="64" r="38" fill="#f2994a" {o(5)}/><path d="M66,64 m-6,0 a6,6 0 1 1 12,0 a14,14 0 1 1 -28,0 a22,22 0 1 1 44,0" fill="none" {o(4)}/><path d="M18,86 L12,62 M28,86 L30,62" fill="none" {o(4)}/>' + eyes(21, 60, 8, 4)
    st.append(snail)
    bee = f'<ellipse cx="46" cy="32" rx="20" ry="14" fill="#ffffff" opacity="0.9" {o(4)}/><ellipse cx="84" cy="32" rx="20" ry="14" fill="#ffffff" opacity="0.9" {o(4)}/><ellipse cx="65" cy="72" rx="50" ry="38" fill="#f9e04b" {o(5)}/><path d="M50,36 Q44,72 50,108 M80,36 Q86,72 80,108" fill="none" stroke="{INK}" stroke-width="12"/>' + eyes(30, 66, 0, 5) + smile(30, 80, 6, 3)
    st.append(bee)
    peng = f'<ellipse cx="65" cy="70" rx="44" ry="54" fill="#3f4a5a" {o(5)}/><ellipse cx="65" cy="80" rx="30" ry="40" fill="#ffffff" {o(4)}/>' + eyes(65, 50, 14, 5) + f'<polygon points="56,62 74,62 65,74" fill="#f2994a" {o(4)}/><ellipse cx="48" cy="122" rx="12" ry="6" fill="#f2994a" {o(4)}/><ellipse cx="82" cy="122" rx="12" ry="6" fill="#f2994a" {o(4)}/>'
    st.append(peng)
    lolli = f'<rect x="61" y="70" width="8" height="56" fill="#ffffff" {o(4)}/><circle cx="65" cy="50" r="42" fill="#f7a8c4" {o(5)}/><path d="M65,50 m-8,0 a8,8 0 1 1 16,0 a18,18 0 1 1 -36,0 a28,28 0 1 1 56,0" fill="none" stroke="#ffffff" stroke-width="7"/>'
    st.append(lolli)
    gift = f'<rect x="16" y="54" width="98" height="66" rx="6" fill="#56ccf2" {o(5)}/><rect x="10" y="38" width="110" height="22" rx="5" fill="#9ad0f5" {o(5)}/><rect x="57" y="38" width="16" height="82" fill="#eb5757" {o(4)}/><path d="M65,38 Q40,4 34,30 Q38,40 65,38 Q90,4 96,30 Q92,40 65,38 Z" fill="#eb5757" {o(4)}/>'
    st.append(gift)
    crown = f'<path d="M14,100 L10,34 L40,64 L65,22 L90,64 L120,34 L116,100 Z" fill="#f2c94c" {o(5)}/><rect x="14" y="96" width="102" height="18" rx="5" fill="#f2994a" {o(5)}/><circle cx="65" cy="70" r="9" fill="#eb5757" {o(3)}/><circle cx="36" cy="80" r="6" fill="#56ccf2" {o(3)}/><circle cx="94" cy="80" r="6" fill="#8fd694" {o(3)}/>'
    st.append(crown)
    candy = f'<polygon points="34,66 6,42 6,90" fill="#f2c94c" {o(4)}/><polygon points="96,66 124,42 124,90" fill="#f2c94c" {o(4)}/><ellipse cx="65" cy="66" rx="36" ry="28" fill="#eb5757" {o(5)}/><path d="M46,44 Q60,66 46,88 M66,40 Q80,66 66,92" fill="none" stroke="#ffffff" stroke-width="6"/>'
    st.append(candy)
    sunfl = "".join(f'<circle cx="{65+38*math.cos(math.radians(a)):.1f}" cy="{60+38*math.sin(math.radians(a)):.1f}" r="17" fill="#f2c94c" {o(4)}/>' for a in range(0, 360, 36)) + f'<circle cx="65" cy="60" r="26" fill="#a47148" {o(5)}/>' + eyes(65, 56, 9, 4) + smile(65, 66, 7, 3)
    st.append(sunfl)
    snow = f'<circle cx="65" cy="92" r="34" fill="#ffffff" {o(5)}/><circle cx="65" cy="42" r="26" fill="#ffffff" {o(5)}/><rect x="44" y="8" width="42" height="14" rx="4" fill="#eb5757" {o(4)}/>' + eyes(65, 38, 9, 4) + f'<polygon points="65,46 65,54 84,50" fill="#f2994a" {o(3)}/><circle cx="65" cy="84" r="4" fill="{INK}"/><circle cx="65" cy="100" r="4" fill="{INK}"/>'
    st.append(snow)
    kite = f'<path d="M65,8 L108,52 L65,100 L22,52 Z" fill="#f2994a" {o(5)}/><path d="M65,8 L65,100 M22,52 L108,52" {o(3)}/><path d="M65,100 Q56,110 66,116 Q76,122 64,128" fill="none" {o(3)}/><polygon points="60,112 70,108 68,118" fill="#56ccf2" {o(2)}/>' + eyes(65, 44, 12, 4.5) + smile(65, 62, 7, 3)
    st.append(kite)
    melon = f'<path d="M8,44 A57,57 0 0 0 122,44 Z" fill="#8fd694" {o(5)}/><path d="M18,44 A47,47 0 0 0 112,44 Z" fill="#eb5757" {o(3)}/>' + "".join(f'<ellipse cx="{x}" cy="{y}" rx="3" ry="5" fill="{INK}"/>' for x, y in [(40, 58), (65, 70), (90, 58), (52, 80), (78, 80)])
    st.append(melon)
    # a mouse and a lion make fifty
    mouse_ears = f'<circle cx="26" cy="38" r="22" fill="#c0c0c8" {o(5)}/><circle cx="104" cy="38" r="22" fill="#c0c0c8" {o(5)}/><circle cx="26" cy="38" r="12" fill="#f7a8c4"/><circle cx="104" cy="38" r="12" fill="#f7a8c4"/>'
    st.append(animal("#c0c0c8", mouse_ears, nose="#eb7fa0"))
    mane = "".join(f'<circle cx="{65+44*math.cos(math.radians(a)):.1f}" cy="{68+44*math.sin(math.radians(a)):.1f}" r="15" fill="#f2994a" {o(4)}/>' for a in range(0, 360, 30))
    st.append(mane + animal("#f9d77e", "", muzzle="#fff4d6"))
    assert len(st) == 50, len(st)
    for i, body in enumerate(st, 1):
        svg(f"tiny{i}", S, S, body, folder="stickers")

crayon(); faces(); buttons(); effects(); stickers()
