#!/usr/bin/env bash
# Plays the game in a real window on a virtual screen for a while with seeded random input and
# samples its resident memory once a minute, to show whether a long session keeps growing.
#
#   scripts/memory-soak.sh [--seed N] [--minutes M] [--from K] [--game PATH] [--keep DIR]
#
# The input is a --script: first a fixed tour of about two and a half minutes (a level lost, two
# retries from the checkpoint through sponsored breaks with the fast-forward held in between, the
# pause and back to the menu, the menu's +250 break, the shop, S and D, the pixel-art look on and
# off), so that what the game takes on the first use of each is mostly taken before minute 5; then
# random clicks (half anywhere on the screen, half near the game's own controls: PLAY, the pause,
# the sponsored breaks and their CLOSE, the shop, the chests, the goals), drags across the level,
# the keys S, D and Space, and waits of up to five seconds. Escape is left out: on the menu it asks
# before quitting, and the next random click could answer yes. The same seed makes the same input.
#
# Prints one line a minute, `minute=N rss_mb=X`, and at the end the least-squares growth over
# minutes K (default 5) to M (default 30): `growth_mb_per_min=G from=K to=M`. Exit status 1 when
# the game died before the end. --game runs another build's executable (e.g. a copy of an older
# one, to compare); by default the Release build of this tree is built and run. --keep keeps the
# generated script, the data directory and the game's output in DIR.
set -euo pipefail
cd "$(dirname "$0")/.."

seed=1
minutes=30
from=5
game=""
keep=""
while [ $# -gt 0 ]; do
  case "$1" in
    --seed) seed=$2; shift 2 ;;
    --minutes) minutes=$2; shift 2 ;;
    --from) from=$2; shift 2 ;;
    --game) game=$2; shift 2 ;;
    --keep) keep=$2; shift 2 ;;
    *) echo "usage: $0 [--seed N] [--minutes M] [--from K] [--game PATH] [--keep DIR]" >&2; exit 2 ;;
  esac
done
if [ "$from" -ge "$minutes" ]; then
  echo "--from must be below --minutes" >&2
  exit 2
fi

if [ -z "$game" ]; then
  dotnet build -c Release src/TileCascade -v q -nologo >&2
  game="$PWD/src/TileCascade/bin/Release/net10.0/TileCascade"
fi
work=${keep:-$(mktemp -d)}
mkdir -p "$work/data"

# A few minutes more input than the run lasts: the window may fall behind the script's ticks.
awk -v seed="$seed" -v ticks=$(( (minutes + 5) * 3600 )) '
function r(n) { return int(rand() * n) }
BEGIN {
  srand(seed)
  # Where the game puts its controls on a 540 x 960 screen (the example scripts click them).
  split("270,578 270,877 481,57 270,568 431,61 270,507 270,518 270,609 270,778 270,822 270,419 460,877 433,748 433,720 414,563 390,153 150,153 142,274 85,192 115,122", spot, " ")
  spots = length(spot)
  split("S D Space", key, " ")
  print "seed " seed
  print "screen 540 960"
  # The tour: OK to the welcome, PLAY without a bridge, and the rest once the run is lost.
  print "wait 40\nclick 270 578\nwait 30\nclick 270 877\nwait 1800"
  print "click 270 518\nwait 360\nclick 431 61\nwait 60\ndown 468 888\nwait 180\nup\nwait 600"
  print "click 270 518\nwait 360\nclick 431 61\nwait 60\nclick 481 57\nwait 30\nclick 270 568\nwait 180"
  print "click 443 110\nwait 360\nclick 431 61\nwait 120"
  # The shop spends the 250 on a colour scheme; S and D switch the scheme and the costume; five
  # taps on the level number switch the pixel-art look on and five more off.
  print "click 85 192\nwait 90\nclick 270 778\nwait 360\nclick 270 876\nwait 60\nkey S\nwait 30\nkey D\nwait 30"
  for (i = 0; i < 10; i++) print "click 270 75" (i == 4 ? "\nwait 120" : "")
  print "wait 60"
  t = 5320
  while (t < ticks) {
    p = rand()
    if (p < 0.25) {
      printf "click %d %d\n", r(540), r(960); t += 2
    } else if (p < 0.5) {
      split(spot[1 + r(spots)], xy, ",")
      printf "click %d %d\n", xy[1] + r(21) - 10, xy[2] + r(21) - 10; t += 2
    } else if (p < 0.62) {
      # A stroke across the lower two thirds, where the level is drawn on.
      printf "down %d %d\n", r(540), 320 + r(640); t++
      for (i = 1 + r(5); i > 0; i--) { n = 3 + r(20); printf "move %d %d %d\n", r(540), 320 + r(640), n; t += n }
      print "up"; t++
    } else if (p < 0.67) {
      printf "key %s\n", key[1 + r(3)]; t++
    } else {
      n = 5 + r(300)
      printf "wait %d\n", n; t += n
    }
  }
}' > "$work/input.txt"

# xvfb-run finds a free display, so several runs can go side by side.
xvfb-run -a -s "-screen 0 1280x1024x24" \
  sh -c 'echo $$ > "$1/pid"; exec "$2" --data-dir "$1/data" --script "$1/input.txt"' sh "$work" "$game" \
  > "$work/game.out" 2>&1 &
runner=$!
for _ in $(seq 100); do [ -s "$work/pid" ] && break; sleep 0.1; done
pid=$(cat "$work/pid")

status=0
samples=()
for minute in $(seq "$minutes"); do
  sleep 60
  if ! rss_kb=$(awk '/^VmRSS:/ { print $2 }' "/proc/$pid/status" 2>/dev/null) || [ -z "$rss_kb" ]; then
    echo "the game ended before minute $minute; its output is in $work/game.out" >&2
    status=1
    break
  fi
  mb=$(awk -v k="$rss_kb" 'BEGIN { printf "%.1f", k / 1024 }')
  samples+=("$minute $mb")
  echo "minute=$minute rss_mb=$mb"
done

kill -TERM "$pid" 2>/dev/null || true
wait "$runner" 2>/dev/null || true

if [ "$status" -eq 0 ]; then
  printf '%s\n' "${samples[@]}" | awk -v from="$from" '
    $1 >= from { n++; sx += $1; sy += $2; sxx += $1 * $1; sxy += $1 * $2; last = $1 }
    END { printf "growth_mb_per_min=%.3f from=%d to=%d\n", (n * sxy - sx * sy) / (n * sxx - sx * sx), from, last }'
fi
[ -n "$keep" ] || rm -rf "$work"
exit "$status"
