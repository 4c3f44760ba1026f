"""Contact sheet of exported sprites on a checkered ground, for looking at them together.

    python3 sheet.py OUT.png [--cell=N] NAME|PREFIX* ...
"""
import base64
import fnmatch
import os
import subprocess
import sys

from pose import SPRITES, png


def main(argv):
    cell = 160
    out = argv[0]
    pats = []
    for a in argv[1:]:
        if a.startswith("--cell="):
            cell = int(a[7:])
        else:
            pats.append(a)
    all_names = sorted(f[:-4] for f in os.listdir(SPRITES) if f.endswith(".png"))
    names = []
    for p in pats:
        names += [n for n in all_names if fnmatch.fnmatch(n, p) and n not in names]
    cols = max(1, min(len(names), 1600 // cell))
    rows = (len(names) + cols - 1) // cols
    W, H = cols * cell, rows * (cell + 18)
    body = ['<defs><pattern id="ck" width="16" height="16" patternUnits="userSpaceOnUse">'
            '<rect width="16" height="16" fill="#b9c4bf"/><rect width="8" height="8" fill="#a7b3ad"/>'
            '<rect x="8" y="8" width="8" height="8" fill="#a7b3ad"/></pattern></defs>',
            f'<rect width="{W}" height="{H}" fill="url(#ck)"/>']
    for i, n in enumerate(names):
        data, w, h = png(n)
        x0, y0 = (i % cols) * cell, (i // cols) * (cell + 18)
        k = min((cell - 8) / w, (cell - 8) / h, 1.0 if max(w, h) <= cell - 8 else 99)
        k = min(k, (cell - 8) / max(w, h))
        dw, dh = w * k, h * k
        body.append(f'<image x="{x0 + (cell - dw) / 2}" y="{y0 + (cell - dh) / 2}" width="{dw}" height="{dh}" '
                    f'href="data:image/png;base64,{data}"/>')
        body.append(f'<text x="{x0 + 4}" y="{y0 + cell + 13}" font-size="11" font-family="sans-serif" '
                    f'fill="#102020">{n} {w}x{h}</text>')
    svg = f'<svg xmlns="http://www.w3.org/2000/svg" width="{W}" height="{H}">{"".join(body)}</svg>'
    with open(out + ".svg", "w") as f:
        f.write(svg)
    subprocess.run(["rsvg-convert", "-o", out, out + ".svg"], check=True)
    os.remove(out + ".svg")


if __name__ == "__main__":
    main(sys.argv[1:])
