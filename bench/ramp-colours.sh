#!/usr/bin/env bash
# The two ramps' colours as players with red-green colour blindness see them, measured on a
# screenshot. Takes the looks bench's ramps shot (a speed-up ramp and a slow-down ramp in front of
# the stopped runner, with a rectangle on each), simulates deuteranopia and protanopia on it with
# ImageMagick's colour matrices, and measures each ramp's mean colour in its rectangle under normal
# sight and under each simulation. Prints the mean colours, their CIE 1976 ΔE and their lightness
# difference (L*), and exits 1 when ΔE falls below 40 in any of them (2.3 is just noticeable).
#
# Usage: bench/ramp-colours.sh [OUT_DIR]   (default: ramp-colours; needs dotnet, ImageMagick, python3;
# runs under xvfb-run when there is no display). Build first: dotnet build bench/Fletch.Bench
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
out=${1:-ramp-colours}
mkdir -p "$out"
bench="$here/Fletch.Bench/bin/Debug/net10.0/Fletch.Bench.dll"
[ -f "$bench" ] || { echo "ramp-colours: $bench is not built (dotnet build bench/Fletch.Bench)" >&2; exit 2; }
run=(dotnet "$bench" looks --only ramps --out "$out")
if [ -z "${DISPLAY:-}" ]; then run=(xvfb-run -a -s "-screen 0 540x960x24" "${run[@]}"); fi
"${run[@]}" > "$out/looks.log" 2>&1 || { cat "$out/looks.log" >&2; exit 2; }

declare -A matrix=(
  [normal]="1 0 0 0 1 0 0 0 1"
  [deuteranopia]="0.625 0.375 0 0.7 0.3 0 0 0.3 0.7"
  [protanopia]="0.567 0.433 0 0.558 0.442 0 0 0.242 0.758"
)
means=""
for sight in normal deuteranopia protanopia; do
  img="$out/ramps-$sight.png"
  convert "$out/ramps.png" -color-matrix "${matrix[$sight]}" "$img"
  while read -r ramp x y w h; do
    m=$(convert "$img" -crop "${w}x${h}+${x}+${y}" +repage -format "%[fx:mean.r] %[fx:mean.g] %[fx:mean.b]" info:)
    means+="$sight $ramp $m"$'\n'
  done < "$out/ramps.txt"
done

printf '%s' "$means" | python3 -c '
import sys
def lin(c): return c / 12.92 if c <= 0.04045 else ((c + 0.055) / 1.055) ** 2.4
def lab(rgb):
    r, g, b = (lin(v) for v in rgb)
    x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047
    y = 0.2126 * r + 0.7152 * g + 0.0722 * b
    z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883
    f = lambda t: t ** (1 / 3) if t > 0.008856 else 7.787 * t + 16 / 116
    return (116 * f(y) - 16, 500 * (f(x) - f(y)), 200 * (f(y) - f(z)))
seen = {}
for line in sys.stdin:
    sight, ramp, *rgb = line.split()
    seen.setdefault(sight, {})[ramp] = [float(v) for v in rgb]
bad = False
for sight, ramps in seen.items():
    up, down = ramps["up"], ramps["down"]
    a, b = lab(up), lab(down)
    de = sum((p - q) ** 2 for p, q in zip(a, b)) ** 0.5
    hexa = lambda c: "#" + "".join(f"{round(v * 255):02x}" for v in c)
    print(f"{sight:13} speed-up {hexa(up)}  slow-down {hexa(down)}  dE {de:5.1f}  dL* {a[0] - b[0]:+5.1f}")
    bad |= de < 40
sys.exit(1 if bad else 0)
'
