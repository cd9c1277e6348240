#!/usr/bin/env python3
"""Draws the home-strip buttons of the animated canvases from their own items, so a button
always shows its picture: python3 make_canvas_buttons.py [N ...] (default: every canvas below).

Each item's SVG is placed as the canvas places it (position from the scene or template, drawn
in sorting order) over a plain sky and meadow, outlined, inside the card of the other buttons."""
import json, os, re, sys
import xml.etree.ElementTree as ET

HERE = os.path.dirname(os.path.abspath(__file__))
CONTENT = os.path.normpath(os.path.join(HERE, '..', '..'))
SVG = '{http://www.w3.org/2000/svg}'

STARS = ''.join(f'<circle cx="{x}" cy="{y}" r="2.5" fill="#fff4b8"/>' for x, y in
                ((40, 40), (90, 30), (150, 60), (200, 36), (60, 170), (120, 120), (190, 150), (30, 110), (210, 100)))

# canvas: (file that places its items, card colour, sky, ground, card pixels per world unit, world
# point at the window's middle, what lies behind the items)
CANVASES = {
    5: ('scenes/puzzleGame5.json', '#56a3e0', '#bfe6fb', '#bfe3a8', 23.0, (0, 0), ''),
    6: ('templates/Canvas6Painting.json', '#c39bd3', '#d6ecfb', '#cdecb5', 23.0, (0, 0), ''),
    9: ('templates/Canvas9Painting.json', '#f2994a', '#c6e8fa', '#c2e6ab', 23.0, (0, 0), ''),
    10: ('templates/Canvas10Painting.json', '#3f5fa8', '#4d5fb0', '#4d5fb0', 21.0, (-0.5, 0.1), STARS),
    12: ('templates/Canvas12Painting.json', '#27ae60', '#c8ecd9', '#7fc98a', 23.0, (0, 0), ''),
}


def read_json(path):
    text = open(path, encoding='utf-8').read()
    text = re.sub(r'^\s*//.*$', '', text, flags=re.M)
    text = re.sub(r',(\s*[\]}])', r'\1', text)
    return json.loads(text)


def items_of(node, found):
    if isinstance(node, dict):
        if 'item' in node:
            pos = node.get('position', [0, 0])
            found.append((node.get('sortingOrder', 0), node['item'], pos[0], pos[1]))
        for v in node.values():
            items_of(v, found)
    elif isinstance(node, list):
        for v in node:
            items_of(v, found)
    return found


def art_path(name):
    for root, _, files in os.walk(os.path.join(CONTENT, 'art')):
        if name + '.svg' in files:
            return os.path.join(root, name + '.svg')
    raise SystemExit('no art ' + name)


def shapes(el, in_line):
    out = []
    for child in el:
        tag = child.tag.replace(SVG, '')
        if tag == 'g':
            line = in_line or (child.get('id', '').startswith('line'))
            inner = ''.join(shapes(child, line))
            t = child.get('transform')
            out.append(f'<g transform="{t}">{inner}</g>' if t else f'<g>{inner}</g>')
            continue
        if tag not in ('path', 'rect', 'circle', 'ellipse', 'polygon'):
            continue
        attrs = {k: v for k, v in child.attrib.items() if not k.startswith('data-')}
        if in_line and child.get('data-role') != 'detail':
            attrs.update({'stroke': '#3b2a20', 'stroke-width': '16', 'stroke-linejoin': 'round'})
        out.append('<%s %s/>' % (tag, ' '.join(f'{k}="{v}"' for k, v in attrs.items())))
    return out


def button(n):
    placing, card, sky, ground, k, (cx, cy), behind = CANVASES[n]
    found = sorted(items_of(read_json(os.path.join(CONTENT, placing)), []))
    parts = []
    for _, art, x, y in found:
        root = ET.parse(art_path(art)).getroot()
        w, h = float(root.get('width')), float(root.get('height'))
        s = k / 100
        tx, ty = 119 + (x - cx) * k - w / 2 * s, 102 - (y - cy) * k - h / 2 * s
        parts.append(f'<g transform="translate({tx:.1f} {ty:.1f}) scale({s:.3f})">{"".join(shapes(root, False))}</g>')
    stroke = 'stroke="#3b2a20" stroke-linejoin="round" stroke-linecap="round"'
    return f'''<svg xmlns="http://www.w3.org/2000/svg" width="240" height="210" viewBox="0 0 240 210">
<!-- The home-strip button of canvas {n}, drawn by make_canvas_buttons.py from the canvas's own items. -->
<rect x="8" y="12" width="226" height="192" rx="30" fill="#3b2a20" opacity="0.2"/><rect x="6" y="6" width="226" height="192" rx="30" fill="{card}" {stroke} stroke-width="7"/>
<clipPath id="c"><rect x="20" y="20" width="198" height="164" rx="20"/></clipPath>
<g clip-path="url(#c)"><rect x="0" y="0" width="240" height="210" fill="{sky}"/><path d="M0,112 Q120,96 240,112 L240,210 L0,210 Z" fill="{ground}"/>{behind}
{chr(10).join(parts)}
</g><rect x="20" y="20" width="198" height="164" rx="20" fill="none" {stroke} stroke-width="6"/>
</svg>
'''


if __name__ == '__main__':
    for n in [int(a) for a in sys.argv[1:]] or sorted(CANVASES):
        if not os.path.exists(os.path.join(CONTENT, CANVASES[n][0])):
            continue
        with open(os.path.join(HERE, f'home_c{n}.svg'), 'w', encoding='utf-8') as f:
            f.write(button(n))
        print('home_c%d.svg' % n)
