#!/usr/bin/env bash
# Makes the README's two pictures with the game's own --screenshot: the title screen, and a grove in
# play. The grove comes from a stored record that the built-in player bot grows headless first; then
# the bot plays on for half a minute in the window. Same seed, same pictures: rerun it whenever the
# look changes. Without a display it runs under xvfb-run (apt-get install -y xvfb xauth).
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
out="$root/docs/pictures"
seed=7
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

dotnet build "$root/src/Grove.Desktop" -c Release -v quiet -nologo >/dev/null
grove=("dotnet" "$root/src/Grove.Desktop/bin/Release/net10.0/grove.dll")

window=()
if [ -z "${DISPLAY:-}" ]; then
  window=(xvfb-run -a -s "-screen 0 1280x720x24")
fi

mkdir -p "$out"

# The title screen, as a new player first sees it.
"${window[@]}" "${grove[@]}" --data-dir "$work/title" --seed "$seed" --ads off --seconds 2 --screenshot "$out/title.png"

# A grove in play: fifteen minutes of the bot's play headless, stored as the record, then the bot
# playing on in the window until the picture is taken.
"${grove[@]}" --headless --level SampleScene --data-dir "$work/grove" --seed "$seed" --ads off --autoplay --seconds 900
"${window[@]}" "${grove[@]}" --level SampleScene --data-dir "$work/grove" --seed "$seed" --ads off --autoplay --seconds 30 \
  --screenshot "$out/grove.png"

echo "wrote $out/title.png and $out/grove.png"
