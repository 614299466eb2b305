#!/usr/bin/env bash
# Smoke test of the real executable: draw a few hundred frames under Xvfb, save the last one and
# fail when the picture is missing or blank. Run after `dotnet build -c Release`:
#   bash .ci/smoke.sh OUTDIR
# Needs (Debian/Ubuntu packages): xvfb xauth libgl1 libglx-mesa0 libgl1-mesa-dri fontconfig fonts-dejavu-core.
# The blank check is the game's own (--check-image), so nothing else is needed.
set -euo pipefail
cd "$(dirname "$0")/.."

out="${1:?usage: bash .ci/smoke.sh OUTDIR}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"

bin="src/Coachline.Desktop/bin/Release/net10.0"
if [ -x "$bin/Coachline.Desktop" ]; then game=("$bin/Coachline.Desktop")
elif [ -f "$bin/Coachline.Desktop.dll" ]; then game=(dotnet "$bin/Coachline.Desktop.dll")
else echo "smoke: no build in $bin; run dotnet build -c Release first" >&2; exit 1; fi

shot="$out/smoke.png"
run() {
  rm -f "$shot"
  set +e
  timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" \
    "${game[@]}" --scene "$1" --frames 300 --screenshot "$shot" --windowed >"$out/smoke.log" 2>&1
  rc=$?
  set -e
}

# The proving ground; the splash screen while the build has no proving ground yet.
scene=proving-ground
run "$scene"
if [ $rc -eq 2 ] && grep -q 'no scene "proving-ground"' "$out/smoke.log"; then
  scene=0
  run "$scene"
fi
if [ $rc -ne 0 ]; then
  echo "smoke: the game exited with $rc on scene $scene; its output:" >&2
  cat "$out/smoke.log" >&2
  exit 1
fi
if [ ! -s "$shot" ]; then
  echo "smoke: no screenshot at $shot; the game's output:" >&2
  cat "$out/smoke.log" >&2
  exit 1
fi
if ! "${game[@]}" --check-image "$shot"; then
  echo "smoke: the screenshot of scene $scene is blank" >&2
  exit 1
fi
echo "smoke: scene $scene drew a real picture ($shot)"

# A click that goes down and up between two frames (as a touchpad tap does) must press its button:
# the tap goes through the X server, and the run fails unless the level's highlight shows after it.
set +e
timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" \
  "${game[@]}" --scene 3 --frames 60 --windowed \
  --input "tap=JobPanel/Level1@40,shown=JobPanel/Level1/Glow@45" >"$out/smoke-tap.log" 2>&1
rc=$?
set -e
if [ $rc -ne 0 ] || ! grep -q "JobPanel/Level1/Glow is shown" "$out/smoke-tap.log"; then
  echo "smoke: a same-frame click on a city job did not act; the game's output:" >&2
  cat "$out/smoke-tap.log" >&2
  exit 1
fi
echo "smoke: a same-frame click pressed its button ($(grep -o 'sent through the window system\|put straight into the frame.s input' "$out/smoke-tap.log" | head -1))"
