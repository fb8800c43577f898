#!/usr/bin/env bash
# Usage: tools/same-games.sh BASE_REV [SECONDS]
#
# Checks that a change leaves the game's results alone: builds BASE_REV (in a temporary worktree) and the
# working tree in Release, lets the bot play from the title for SECONDS of game time (7200 by default,
# ads off) with seeds 1-3 on both builds, and compares the world dumps and the stored records byte for
# byte. Prints one line per seed and file; exits 1 if any differ. For performance and structure work,
# where nothing a player sees may change.
set -euo pipefail
base=${1:?usage: tools/same-games.sh BASE_REV [SECONDS]}
seconds=${2:-7200}
here=$(git rev-parse --show-toplevel)
work=$(mktemp -d)
trap 'git -C "$here" worktree remove --force "$work/tree" >/dev/null 2>&1 || true; rm -rf "$work"' EXIT

git -C "$here" worktree add -q --detach "$work/tree" "$base"

play() { # tree label
  mkdir -p "$work/out/$2"
  dotnet build "$1/src/Grove.Desktop" -c Release -v q 2>&1 | grep -E " error |rror\(s\)" | grep -v " 0 Error" || true
  for s in 1 2 3; do
    dotnet "$1/src/Grove.Desktop/bin/Release/net10.0/grove.dll" --headless --autoplay --seed "$s" \
      --seconds "$seconds" --ads off --data-dir "$work/out/$2/d$s" --dump-world "$work/out/$2/w$s.json" > /dev/null &
  done
  wait
}

play "$work/tree" base
play "$here" now
status=0
for s in 1 2 3; do
  if cmp -s "$work/out/base/w$s.json" "$work/out/now/w$s.json"; then echo "seed $s: world dump same"; else echo "seed $s: world dump DIFFERS"; status=1; fi
  if cmp -s "$work/out/base/d$s/prefs/save" "$work/out/now/d$s/prefs/save"; then echo "seed $s: record same"; else echo "seed $s: record DIFFERS"; status=1; fi
done
exit $status
