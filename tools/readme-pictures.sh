#!/usr/bin/env bash
# Makes the README's two pictures with the game's own --screenshot: the title screen, and a grove in
# play grown in the window from a stored record. Rerun it whenever the look changes. Without a
# display it runs under xvfb-run (apt-get install -y xvfb xauth).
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

# A grove in play: a stored record with a row of saplings of several kinds around the player's start
# and a background forest, then long enough in the window for most of them to grow up.
layout=([1]=2 [2]=6 [3]=1 [4]=8 [6]=3 [7]=4 [8]=7 [9]=2 [10]=5 [11]=6 [12]=1)
mkdir -p "$work/grove/prefs"
{
  echo '<?xml version="1.0" encoding="utf-8"?>'
  echo '<PlayerSave xmlns:xsi="http://www.w3.org/2001/XMLSchema-instance" xmlns:xsd="http://www.w3.org/2001/XMLSchema">'
  echo '  <treesGrown>91</treesGrown><trees>40</trees><bjorks>25</bjorks><willows>12</willows><pines>8</pines><sakura>6</sakura>'
  echo '  <gold>2500</gold><tutorial>false</tutorial>'
  echo '  <treeState>'
  for slot in $(seq 0 149); do echo "    <int>${layout[$slot]:-0}</int>"; done
  echo '  </treeState>'
  echo '</PlayerSave>'
} > "$work/grove/prefs/save"
"${window[@]}" "${grove[@]}" --level SampleScene --data-dir "$work/grove" --seed "$seed" --ads off --seconds 45 \
  --screenshot "$out/grove.png"

echo "wrote $out/title.png and $out/grove.png"
