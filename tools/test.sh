#!/usr/bin/env bash
# Runs every test. Window tests need a display: under xvfb-run when one is installed and none is set.
set -uo pipefail
cd "$(dirname "$0")/.."
args=(test Vantor.slnx -c Release "$@")
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" dotnet "${args[@]}" </dev/null
fi
exec dotnet "${args[@]}" </dev/null
