#!/usr/bin/env bash
# The horde against the plainest raylib loop drawing the same crowd, side by side in one X server.
# usage: bench/horde.sh [zombies=300] [frames=600] [rounds=2]
# Needs a display or xvfb-run; the figures are the frame stats lines of both runs and their ratio.
set -euo pipefail
if [[ -z "${DISPLAY:-}" ]]; then exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$@"; fi
n=${1:-300}; frames=${2:-600}; rounds=${3:-2}
root=$(cd "$(dirname "$0")/.." && pwd)
dotnet build "$root/src/Gravemarch.Desktop" -c Release -v q -nologo >/dev/null
dll="$root/src/Gravemarch.Desktop/bin/Release/net10.0/Gravemarch.Desktop.dll"
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
run() {
  for ((r = 1; r <= rounds; r++)); do
    naive=$(dotnet "$dll" --naive-horde "$n" --frames "$frames" 2>/dev/null | grep '^frame stats')
    horde=$(dotnet "$dll" --horde "$n" --frames "$frames" --offline --data-dir "$data" 2>/dev/null | grep '^frame stats')
    nf=$(sed -E 's/.*median ([0-9.]+) fps.*/\1/' <<<"$naive")
    hf=$(sed -E 's/.*median ([0-9.]+) fps.*/\1/' <<<"$horde")
    echo "round $r, $n figures"
    echo "  naive loop: $naive"
    echo "  game horde: $horde"
    echo "  ratio game/naive: $(awk -v a="$hf" -v b="$nf" 'BEGIN { printf "%.2f", (b > 0 ? a / b : 0) }')"
  done
}
run
