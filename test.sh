#!/usr/bin/env bash
# Runs every test. On a fresh Debian machine it first installs what the window and sound tests
# need (Xvfb, Mesa's software OpenGL, PulseAudio, xdotool, a font) when it may use apt-get.
set -euo pipefail
cd "$(dirname "$0")"

need=()
command -v xvfb-run >/dev/null || need+=(xvfb xauth)
command -v xdotool >/dev/null || need+=(xdotool)
command -v pulseaudio >/dev/null || need+=(pulseaudio)
command -v pactl >/dev/null || need+=(pulseaudio-utils)
[[ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so || -e /usr/lib/x86_64-linux-gnu/dri/llvmpipe_dri.so || -d /usr/lib/x86_64-linux-gnu/dri ]] || need+=(libgl1-mesa-dri)
dpkg -s libgl1 >/dev/null 2>&1 || need+=(libgl1)
if ((${#need[@]})); then
  if [[ $(id -u) == 0 ]] && command -v apt-get >/dev/null; then
    echo "test.sh: installing ${need[*]}"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >/dev/null
    apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
  else
    echo "test.sh: missing ${need[*]}; window and sound tests will be skipped" >&2
  fi
fi

# A private PulseAudio daemon with a null sink, so sound tests play for real.
if command -v pulseaudio >/dev/null; then
  export HOME="${HOME:-/root}"
  export XDG_RUNTIME_DIR="$(mktemp -d)"
  export PULSE_RUNTIME_PATH="$XDG_RUNTIME_DIR/pulse"
  pulseaudio -D --exit-idle-time=-1 --system=false -n \
    --load="module-null-sink sink_name=test_sink" --load=module-native-protocol-unix >/dev/null 2>&1 || true
  for _ in $(seq 20); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
  pactl set-default-sink test_sink >/dev/null 2>&1 || true
  trap 'pulseaudio --kill >/dev/null 2>&1 || true' EXIT
fi

export LIBGL_ALWAYS_SOFTWARE=1
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build Umbrix.sln -c Release -nologo -v q
log="$(mktemp)"
# The test projects run one after the other, each on a virtual display of its own: their window
# tests must not see each other's windows, and the sound tests must hear only their own sounds
# on the shared sink.
status=0
set +e
for project in tests/Umbrix.Engine.Tests tests/Umbrix.Game.Tests; do
  run=(dotnet test "$project" -c Release --no-build -nologo "$@")
  if command -v xvfb-run >/dev/null && [[ -z "${DISPLAY:-}" ]]; then
    run=(xvfb-run -a -s "-screen 0 1280x720x24" "${run[@]}")
  fi
  "${run[@]}" 2>&1 | tee -a "$log"
  code=${PIPESTATUS[0]}
  [[ $code != 0 ]] && status=$code
done
set -e
# One closing line for the whole run, summed over the test assemblies.
passed=$( { grep -oE 'Passed: +[0-9]+' "$log" || true; } | awk '{s+=$2} END {print s+0}')
failed=$( { grep -oE 'Failed: +[0-9]+' "$log" || true; } | awk '{s+=$2} END {print s+0}')
skipped=$( { grep -oE 'Skipped: +[0-9]+' "$log" || true; } | awk '{s+=$2} END {print s+0}')

rm -f "$log"
echo "tests: $passed passed, $failed failed, $skipped skipped"
exit "$status"
