#!/usr/bin/env bash
# Runs every test. Window tests need a display: under xvfb-run when one is installed and none is set.
# Under xvfb-run the window-test project gets a virtual screen of its own: its real X input goes to the window
# under the pointer, and windows the engine tests open at the same time on a shared screen would take it.
set -uo pipefail
cd "$(dirname "$0")/.."
# sound goes to ALSA's null device: it opens without a sound card, and nothing reaches the speakers
export ALSA_CONFIG_PATH="${ALSA_CONFIG_PATH:-/usr/share/alsa/alsa.conf:$PWD/.ci/asound-null.conf}"
if [ -n "${DISPLAY:-}" ] || ! command -v xvfb-run >/dev/null 2>&1; then
  exec dotnet test Vantor.slnx -c Release "$@" </dev/null
fi
build=1; rest=()
for a in "$@"; do
  if [ "$a" = --no-build ]; then build=0; else rest+=("$a"); fi
done
if [ "$build" = 1 ]; then
  dotnet build Vantor.slnx -c Release -nologo -clp:ErrorsOnly </dev/null || exit 1
fi
logs=$(mktemp -d)
trap 'rm -rf "$logs"' EXIT
projects=(Vantor.WindowTests Vantor.Engine.Tests Vantor.Tests)
pids=()
# one project on a virtual screen of its own; a display number taken by a concurrent start is tried again
run_on_own_screen() {
  local p=$1 try
  for try in 1 2 3; do
    xvfb-run -a -s "-screen 0 1280x720x24" dotnet test "tests/$p/$p.csproj" -c Release --no-build ${rest[@]+"${rest[@]}"} \
      </dev/null >"$logs/$p.log" 2>&1 && return 0
    grep -qE 'Xvfb failed to start|already active for display' "$logs/$p.log" || return 1
    sleep $((RANDOM % 3 + 1))
  done
  return 1
}
for p in "${projects[@]}"; do
  run_on_own_screen "$p" &
  pids+=($!)
  # xvfb-run -a picks a free display by its lock file: starting two at once could pick the same one
  sleep 1
done
rc=0
for i in "${!pids[@]}"; do
  wait "${pids[$i]}" || rc=1
  cat "$logs/${projects[$i]}.log"
done
exit "$rc"
