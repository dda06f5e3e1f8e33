#!/usr/bin/env bash
# Runs the whole test suite in one command: installs what a fresh Debian 12 machine lacks (the
# first time, through setup-debian.sh; nothing when all is there), builds the solution and runs
# every test project, then checks the Windows build under Wine (scripts/windows-check.sh). Without a display (CI, a terminal over ssh) the tests run under a virtual
# screen, so the real-window tests have somewhere to draw.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

./scripts/setup-debian.sh
dotnet build Sugarworks.slnx -nologo -v quiet

runner=()
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  if command -v xvfb-run >/dev/null 2>&1; then
    runner=(xvfb-run -a -s "-screen 0 1280x720x24")
  else
    echo "test.sh: no display and no xvfb-run (run ./scripts/setup-debian.sh); window tests may fail" >&2
  fi
fi

log=$(mktemp)
trap 'rm -f "$log"' EXIT
status=0
"${runner[@]}" dotnet test Sugarworks.slnx --no-build -nologo 2>&1 | tee "$log" || status=$?

# One closing line over all test projects.
awk '
  /(Passed|Failed)! +- +Failed: +[0-9]+, +Passed: +[0-9]+, +Skipped: +[0-9]+/ {
    line = $0
    gsub(/[^0-9,]+/, " ", line)
    split(line, n, ",")
    failed += n[1]; passed += n[2]; skipped += n[3]; found = 1
  }
  END { if (found) printf "tests: %d passed, %d failed, %d skipped\n", passed, failed, skipped }
' "$log"

# The Windows build as Windows meets it: under Wine, in a Debian 13 chroot made the first time
# (outside the repository), with no drive that shows the Linux files.
wine_status=0
./scripts/windows-check.sh || wine_status=$?
case $wine_status in
  0) ;;
  3) echo "test.sh: the Windows build was not run (the Wine chroot cannot be made here; see the line above)" ;;
  *) echo "test.sh: the Windows build failed its check under Wine"; status=1 ;;
esac
exit $status
