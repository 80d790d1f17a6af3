#!/usr/bin/env python3
"""Writes symptom/<look>/toe_crooked_<Toe>.svg and toe_straight_<Toe>.svg: the toe with its nail as one
picture, once leaning (the crooked toe the brace straightens) and once as it is, on one shared canvas
so the two cross-fade in place. Run from the repository root after changing a toe or nail picture."""
import math, os, re

ART = "src/Qinghe.Game/Assets/Art"
LOOKS = ["Mongoloid", "Caucasian", "Slender", "Pointed", "SlenderBrown", "SlenderDark", "demo3", "demo4", "demo5", "demo6"]
TOE, ANGLE = "TwoToe", -14.0

def read(path, prefix):
    text = open(path).read()
    vb = [float(v) for v in re.search(r'viewBox="([^"]+)"', text).group(1).split()]
    body = text[text.index(">", text.index("<svg")) + 1: text.rindex("</svg>")]
    body = re.sub(r'<!--.*?-->', '', body, flags=re.S)
    body = re.sub(r'id="([^"]+)"', lambda m: f'id="{prefix}{m.group(1)}"', body)
    body = re.sub(r'url\(#([^)]+)\)', lambda m: f'url(#{prefix}{m.group(1)})', body)
    body = re.sub(r'href="#([^"]+)"', lambda m: f'href="#{prefix}{m.group(1)}"', body)
    return vb, body

def main():
    for look in LOOKS:
        (x, y, w, h), toe = read(f"{ART}/foot/{look}/surface_{TOE}.svg", "t_")
        _, nail = read(f"{ART}/foot/{look}/surface_nail_{TOE}.svg", "n_")
        bx, by = x + w / 2, y + h * 0.82
        a = math.radians(ANGLE)
        xs, ys = [x, x + w], [y, y + h]
        for cx in (x, x + w):
            for cy in (y, y + h):
                dx, dy = cx - bx, cy - by
                xs.append(bx + dx * math.cos(a) - dy * math.sin(a))
                ys.append(by + dx * math.sin(a) + dy * math.cos(a))
        # An even size keeps the centre on whole design units, so the picture sits where the toe does.
        x0, y0 = math.floor(min(xs)) - 4, math.floor(min(ys)) - 4
        W, H = math.ceil(max(xs)) + 4 - x0, math.ceil(max(ys)) + 4 - y0
        W += W % 2; H += H % 2
        os.makedirs(f"{ART}/symptom/{look}", exist_ok=True)
        for kind, transform in (("crooked", f' transform="rotate({ANGLE} {bx:.1f} {by:.1f})"'), ("straight", "")):
            with open(f"{ART}/symptom/{look}/toe_{kind}_{TOE}.svg", "w") as f:
                f.write(f'<svg xmlns="http://www.w3.org/2000/svg" width="{W}" height="{H}" viewBox="{x0} {y0} {W} {H}">\n')
                f.write(f'  <!-- {look} upper face: {TOE} with its nail, {kind} -->\n')
                f.write(f'  <g{transform}>{toe}{nail}</g>\n</svg>\n')
        print(look, kind, W, H, (x0 + W / 2) / 100, -(y0 + H / 2) / 100)

main()
