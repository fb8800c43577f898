#!/usr/bin/env bash
# Usage: tools/bot-speed.sh BASE_REV [ROUNDS] [SECONDS]
#
# How fast the bot plays a whole game, old against new: builds BASE_REV (in a temporary worktree) and the
# working tree in Release, then lets the bot play from the title for SECONDS of game time (7200 by
# default, ads off) with seeds 1-3, the two executables taken in turns, ROUNDS times (3 by default). Each
# run is a whole process, start-up and exit included, timed from outside. Prints one line per run and, per
# seed, the median game seconds per wall second of each build and the median of the paired ratios.
# BASE_ENV and NOW_ENV (for example NOW_ENV="DOTNET_TieredPGO=0") are put in the environment of one side,
# to measure a runtime setting.
set -euo pipefail
base=${1:?usage: tools/bot-speed.sh BASE_REV [ROUNDS] [SECONDS]}
rounds=${2:-3}
seconds=${3:-7200}
here=$(git rev-parse --show-toplevel)
work=$(mktemp -d)
trap 'git -C "$here" worktree remove --force "$work/tree" >/dev/null 2>&1 || true; rm -rf "$work"' EXIT

git -C "$here" worktree add -q --detach "$work/tree" "$base"
for tree in "$work/tree" "$here"; do
  dotnet build "$tree/src/Grove.Desktop" -c Release -v q 2>&1 | grep -E " error |rror\(s\)" | grep -v " 0 Error" || true
done

play() { # label tree seed env...
  local label=$1 tree=$2 seed=$3; shift 3
  local data="$work/data-$label-$seed"
  rm -rf "$data"
  local start end
  start=$(date +%s%N)
  env "$@" dotnet "$tree/src/Grove.Desktop/bin/Release/net10.0/grove.dll" --headless --autoplay --seed "$seed" \
    --seconds "$seconds" --ads off --data-dir "$data" > /dev/null
  end=$(date +%s%N)
  echo "$label $seed $(( (end - start) / 1000000 ))" | tee -a "$work/times"
}

for r in $(seq "$rounds"); do
  for s in 1 2 3; do
    # The order within a pair alternates, so that neither side always runs on a warmer machine.
    if (( (r + s) % 2 == 0 )); then
      play base "$work/tree" "$s" ${BASE_ENV:-} GROVE_SIDE=base
      play now "$here" "$s" ${NOW_ENV:-} GROVE_SIDE=now
    else
      play now "$here" "$s" ${NOW_ENV:-} GROVE_SIDE=now
      play base "$work/tree" "$s" ${BASE_ENV:-} GROVE_SIDE=base
    fi
  done
done

python3 - "$work/times" "$seconds" <<'EOF'
import sys, statistics
runs = {}
for line in open(sys.argv[1]):
    label, seed, ms = line.split()
    runs.setdefault((label, seed), []).append(int(ms) / 1000)
game = float(sys.argv[2])
for seed in sorted({s for _, s in runs}):
    base, now = runs[("base", seed)], runs[("now", seed)]
    ratios = [n / b for b, n in zip(base, now)]
    print(f"seed {seed}: base {game / statistics.median(base):.0f} game s per wall s, "
          f"now {game / statistics.median(now):.0f}, wall time now/base {statistics.median(ratios):.2f}")
EOF
