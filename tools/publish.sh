#!/usr/bin/env bash
# Makes the builds to hand out: self-contained (the .NET runtime inside, nothing to install), compiled ahead
# of time (ReadyToRun) and trimmed, one for each desktop named, with the kit of that desktop, an archive of
# it, and the checks that the kit is complete.
#
#   bash tools/publish.sh RID...     RID: linux-x64, win-x64, osx-arm64, osx-x64, or all
#   bash tools/publish.sh --compare  the trimmed Linux build against an untrimmed one: the same world after the
#                                    bot's two game hours on seeds 1-3 and after replays; start-up and memory
#
# Everything lands in out/ (override with OUT=DIR):
#   linux-x64  out/grove-linux-x64/ with grove.desktop, grove-64.png, grove-128.png, grove-256.png;
#              out/grove-VERSION-linux-x64.tar.gz
#   win-x64    out/grove-win-x64/ (grove.exe: a windowed program with the icon and the version);
#              out/grove-VERSION-win-x64.zip
#   osx-*      out/grove-osx-*/ and out/grove-osx-*-app/Grove.app (tools/macos-app.sh);
#              out/grove-VERSION-osx-*.tar.gz holding Grove.app
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"
out="${OUT:-$root/out}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"
kit_dir="$out/kit"
failures=0

say() { printf '%s\n' "$*"; }
fail() { say "FAILED: $*"; failures=$((failures + 1)); }
pass() { say "ok: $*"; }

version=$(dotnet msbuild src/Grove.Desktop -getProperty:Version)

# Little-endian unsigned integer of N bytes at OFFSET of FILE.
le() { od -An -t"u$3" -j "$2" -N "$3" --endian=little "$1" | tr -d ' '; }

kit() { dotnet run --project tools/GroveKit -c Release -- "$@" >/dev/null; }

make_icons() {
  [ -f "$kit_dir/grove.ico" ] && return
  kit icons "$kit_dir"
}

# publish RID DIR [extra msbuild arguments]
publish() {
  local rid=$1 dir=$2
  shift 2
  rm -rf "$dir"
  dotnet publish src/Grove.Desktop -c Release -r "$rid" --self-contained true \
    -p:GroveIcon="$kit_dir/grove.ico" -o "$dir" "$@" -v:q -nologo >"$out/publish-$rid.log" 2>&1 ||
    { cat "$out/publish-$rid.log"; say "publish for $rid failed"; exit 1; }
}

size_of() { du -sh "$1" | cut -f1; }
bytes_of() { stat -c %s "$1"; }

check_common() {
  local dir=$1
  for f in grove.dll Grove.Game.dll Grove.Platform.dll Raylib-cs.dll Aether.Physics2D.dll grove.runtimeconfig.json; do
    [ -f "$dir/$f" ] || fail "$dir lacks $f"
  done
  if grep -q '"includedFrameworks"' "$dir/grove.runtimeconfig.json"; then pass "self-contained: the runtime is inside"; else fail "not self-contained"; fi
}

check_linux() {
  local dir=$1
  check_common "$dir"
  local lib="$dir/libraylib.so"
  if [ -f "$lib" ] && [ "$(head -c4 "$lib" | od -An -tx1 | tr -d ' ')" = 7f454c46 ] && [ "$(le "$lib" 18 2)" = 62 ]; then
    pass "libraylib.so is an x86-64 ELF library"
  else fail "no x86-64 libraylib.so"; fi
  for size in 64 128 256; do
    local png="$dir/grove-$size.png"
    if [ -f "$png" ] && [ "$(od -An -tu4 --endian=big -j16 -N4 "$png" | tr -d ' ')" = "$size" ]; then pass "grove-$size.png is $size px"; else fail "grove-$size.png"; fi
  done
  if ! command -v desktop-file-validate >/dev/null && [ "$(id -u)" -eq 0 ] && command -v apt-get >/dev/null; then
    apt-get install -y desktop-file-utils >/dev/null 2>&1 || (apt-get update >/dev/null && apt-get install -y desktop-file-utils >/dev/null) || true
  fi
  if command -v desktop-file-validate >/dev/null; then
    if desktop-file-validate "$dir/grove.desktop"; then pass "grove.desktop is valid"; else fail "grove.desktop does not validate"; fi
  else say "skipped: desktop-file-validate is not installed"; fi
  local shown
  shown=$("$dir/grove" --version) || true
  if [ "$shown" = "$version" ]; then pass "the build starts: --version says $shown"; else fail "--version said '$shown'"; fi
  local data
  data=$(mktemp -d)
  if "$dir/grove" --headless --frames 120 --seed 1 --ads off --data-dir "$data" && [ -s "$data/grove.log" ]; then
    pass "two seconds of play headless"
  else fail "the build did not play headless"; fi
  rm -rf "$data"
}

check_windows() {
  local dir=$1
  check_common "$dir"
  local exe="$dir/grove.exe" lib="$dir/raylib.dll"
  if [ -f "$exe" ] && [ "$(head -c2 "$exe")" = MZ ]; then
    local pe
    pe=$(le "$exe" 60 4)
    # The optional header follows the 4-byte signature and the 20-byte file header; its subsystem is at 68.
    local subsystem
    subsystem=$(le "$exe" $((pe + 24 + 68)) 2)
    if [ "$subsystem" = 2 ]; then pass "grove.exe is a windowed program (PE subsystem 2, GUI)"; else fail "grove.exe subsystem is $subsystem, not GUI (2)"; fi
  else fail "no grove.exe"; fi
  if [ -f "$lib" ] && [ "$(le "$lib" $(( $(le "$lib" 60 4) + 4 )) 2)" = 34404 ]; then pass "raylib.dll is an x64 library"; else fail "no x64 raylib.dll"; fi
  # The icon's pictures and the version are in the executable's resources.
  if python3 - "$exe" "$kit_dir/grove.ico" "$version" <<'PY'
import struct, sys
exe = open(sys.argv[1], 'rb').read()
ico = open(sys.argv[2], 'rb').read()
count = struct.unpack_from('<H', ico, 4)[0]
for i in range(count):
    size, offset = struct.unpack_from('<II', ico, 6 + 16 * i + 8)
    if ico[offset:offset + size] not in exe:
        sys.exit(f'icon picture {i} is not in grove.exe')
if sys.argv[3].encode('utf-16-le') not in exe:
    sys.exit('the version is not in grove.exe')
PY
  then pass "grove.exe carries the icon (all $(le "$kit_dir/grove.ico" 4 2) sizes) and version $version"; else fail "grove.exe lacks the icon or the version"; fi
}

check_macos() {
  local dir=$1 rid=$2 app=$3
  check_common "$dir"
  local lib="$dir/libraylib.dylib" want
  [ "$rid" = osx-arm64 ] && want=16777228 || want=16777223
  if [ -f "$lib" ] && [ "$(le "$lib" 4 4)" = "$want" ]; then pass "libraylib.dylib is for $rid"; else
    # A universal library holds both.
    if [ -f "$lib" ] && [ "$(head -c4 "$lib" | od -An -tx1 | tr -d ' ')" = cafebabe ]; then pass "libraylib.dylib is universal"; else fail "no libraylib.dylib for $rid"; fi
  fi
  [ -x "$app/Contents/MacOS/grove" ] && pass "Grove.app/Contents/MacOS/grove is there" || fail "Grove.app has no launcher"
  [ -f "$app/Contents/MacOS/libraylib.dylib" ] || fail "Grove.app has no libraylib.dylib"
  local icns="$app/Contents/Resources/Grove.icns"
  if [ -f "$icns" ] && [ "$(head -c4 "$icns")" = icns ] && [ "$(od -An -tu4 --endian=big -j4 -N4 "$icns" | tr -d ' ')" = "$(bytes_of "$icns")" ] && grep -q ic10 "$icns"; then
    pass "Grove.icns is whole and holds the 1024 px picture"
  else fail "Grove.icns"; fi
  if python3 - "$app/Contents/Info.plist" "$version" <<'PY'
import plistlib, sys
p = plistlib.load(open(sys.argv[1], 'rb'))
want = {'CFBundleName': 'Grove', 'CFBundleExecutable': 'grove', 'CFBundleIconFile': 'Grove', 'CFBundlePackageType': 'APPL',
        'CFBundleShortVersionString': sys.argv[2], 'CFBundleVersion': sys.argv[2], 'NSHighResolutionCapable': True}
bad = {k: p.get(k) for k, v in want.items() if p.get(k) != v}
if bad or not p.get('CFBundleIdentifier'):
    sys.exit(f'Info.plist: {bad}')
PY
  then pass "Info.plist reads, with name, version $version, identifier and high resolution"; else fail "Info.plist"; fi
}

publish_rid() {
  local rid=$1 dir="$out/grove-$1"
  say "== $rid"
  make_icons
  publish "$rid" "$dir"
  local archive
  case $rid in
    linux-*)
      cp "$kit_dir"/grove-{64,128,256}.png "$dir/"
      kit desktop-entry "$dir/grove.desktop"
      check_linux "$dir"
      archive="$out/grove-$version-$rid.tar.gz"
      tar -czf "$archive" -C "$out" "grove-$rid"
      ;;
    win-*)
      check_windows "$dir"
      archive="$out/grove-$version-$rid.zip"
      rm -f "$archive"
      (cd "$out" && zip -qr "$archive" "grove-$rid")
      ;;
    osx-*)
      bash tools/macos-app.sh "$dir" "$dir-app" >/dev/null
      check_macos "$dir" "$rid" "$dir-app/Grove.app"
      archive="$out/grove-$version-$rid.tar.gz"
      tar -czf "$archive" -C "$dir-app" Grove.app
      ;;
    *) say "unknown desktop $rid (linux-x64, win-x64, osx-arm64, osx-x64)"; exit 2 ;;
  esac
  say "$rid: folder $(size_of "$dir"), archive $(basename "$archive") $(bytes_of "$archive") bytes ($(size_of "$archive"))"
}

# The median of the numbers on standard input.
median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

# start EXE ARGS...: "milliseconds max-resident-KiB" of one run.
start() {
  local t0 t1 peak="$out/compare/peak"
  t0=$(date +%s%N)
  /usr/bin/time -f '%M' -o "$peak" "$@" >/dev/null 2>&1
  t1=$(date +%s%N)
  echo "$(( (t1 - t0) / 1000000 )) $(tail -n1 "$peak")"
}

# measure NAME EXE ARGS...: median start-up and memory over 7 runs.
measure() {
  local name=$1
  shift
  local runs=() i
  for i in 1 2 3 4 5 6 7; do runs+=("$(start "$@")"); done
  local ms kib
  ms=$(printf '%s\n' "${runs[@]}" | cut -d' ' -f1 | median)
  kib=$(printf '%s\n' "${runs[@]}" | cut -d' ' -f2 | median)
  say "$name: start-up $ms ms, peak memory $((kib / 1024)) MiB (median of 7)"
  echo "$ms $kib" >"$out/compare/$name.measure"
}

compare() {
  local trimmed="$out/grove-linux-x64" untrimmed="$out/compare/untrimmed" work="$out/compare"
  [ -x "$trimmed/grove" ] || publish_rid linux-x64
  mkdir -p "$work"
  say "== trimmed against untrimmed (linux-x64)"
  publish linux-x64 "$untrimmed" -p:PublishTrimmed=false
  say "sizes: trimmed $(size_of "$trimmed"), untrimmed $(size_of "$untrimmed")"
  local seed build
  for seed in 1 2 3; do
    for build in trimmed untrimmed; do
      local exe="$trimmed/grove"
      [ $build = untrimmed ] && exe="$untrimmed/grove"
      rm -rf "$work/data-$build-$seed"
      "$exe" --headless --autoplay --seconds 7200 --seed "$seed" --ads off --data-dir "$work/data-$build-$seed" --dump-world "$work/bot-$build-$seed.json"
    done
    if cmp -s "$work/bot-trimmed-$seed.json" "$work/bot-untrimmed-$seed.json"; then pass "seed $seed: the same world after two game hours of the bot"; else fail "seed $seed: the worlds differ"; fi
  done
  # Replays: a recorded run of the bot, and a short script of keys and touches, each from a fresh data folder.
  rm -rf "$work/data-record"
  "$untrimmed/grove" --headless --autoplay --seconds 900 --seed 7 --ads on --data-dir "$work/data-record" --record-input "$work/recorded.txt"
  cat >"$work/keys.txt" <<'KEYS'
0.5 press D
0.8 release D
1.5 tap Space
1.8 press D
2.3 release D
3.0 tap Space
4.0 click 1700 100
5.0 touch 200 900 1.5
7.0 tap Escape
7.5 tap Escape
KEYS
  local script
  for script in recorded keys; do
    local frames=()
    [ $script = keys ] && frames=(--seconds 20)
    for build in trimmed untrimmed; do
      local exe="$trimmed/grove"
      [ $build = untrimmed ] && exe="$untrimmed/grove"
      rm -rf "$work/data-$build-$script"
      "$exe" --headless --seed 7 --ads on --data-dir "$work/data-$build-$script" --input-script "$work/$script.txt" "${frames[@]}" --dump-world "$work/replay-$build-$script.json"
    done
    if cmp -s "$work/replay-trimmed-$script.json" "$work/replay-untrimmed-$script.json"; then pass "replay of $script: the same world"; else fail "replay of $script: the worlds differ"; fi
  done

  # Start-up and memory: to the first frame and out, headless, on a data folder made the run before.
  # The floor is a bare self-contained program published the same way that only starts and exits.
  local bare="$work/bare"
  rm -rf "$bare"
  dotnet publish tools/BareStart -c Release -r linux-x64 --self-contained true -o "$bare" -v:q -nologo >"$out/publish-bare.log" 2>&1 ||
    { cat "$out/publish-bare.log"; exit 1; }
  local args=(--headless --frames 1 --seed 1 --ads off)
  "$trimmed/grove" "${args[@]}" --data-dir "$work/start-trimmed" >/dev/null
  "$untrimmed/grove" "${args[@]}" --data-dir "$work/start-untrimmed" >/dev/null
  measure bare "$bare/BareStart"
  measure trimmed "$trimmed/grove" "${args[@]}" --data-dir "$work/start-trimmed"
  measure untrimmed "$untrimmed/grove" "${args[@]}" --data-dir "$work/start-untrimmed"
  read -r bare_ms bare_kib <"$work/bare.measure"
  read -r t_ms t_kib <"$work/trimmed.measure"
  read -r u_ms u_kib <"$work/untrimmed.measure"
  if [ -n "${DISPLAY:-}" ]; then
    # In the window: the game's own log says when the first frame was drawn, counted from the process's start.
    local build
    for build in trimmed untrimmed; do
      local exe="$trimmed/grove" runs=()
      [ $build = untrimmed ] && exe="$untrimmed/grove"
      for i in 1 2 3 4 5; do
        rm -f "$work/start-$build/grove.log"
        "$exe" --frames 2 --seed 1 --ads off --data-dir "$work/start-$build" >/dev/null 2>&1
        runs+=("$(grep -o 'first frame drawn [0-9]* ms' "$work/start-$build/grove.log" | grep -o '[0-9]*')")
      done
      say "$build in the window: first frame drawn $(printf '%s\n' "${runs[@]}" | median) ms after start (median of 5)"
    done
  fi
  say "ratios (same run): trimmed/untrimmed start-up $(awk "BEGIN { printf \"%.2f\", $t_ms / $u_ms }"), memory $(awk "BEGIN { printf \"%.2f\", $t_kib / $u_kib }");" \
    "against the bare program: trimmed $(awk "BEGIN { printf \"%.1f\", $t_ms / $bare_ms }")x, untrimmed $(awk "BEGIN { printf \"%.1f\", $u_ms / $bare_ms }")x the time"
}

if [ $# -eq 0 ]; then
  sed -n '2,17p' "$0" | sed 's/^# \{0,1\}//'
  exit 2
fi
for arg in "$@"; do
  case $arg in
    --compare) compare ;;
    all) for rid in linux-x64 win-x64 osx-arm64 osx-x64; do publish_rid "$rid"; done ;;
    *) publish_rid "$arg" ;;
  esac
done
if [ "$failures" -gt 0 ]; then
  say "$failures check(s) failed"
  exit 1
fi
say "all checks passed"
