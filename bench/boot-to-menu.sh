#!/usr/bin/env bash
# Boot to main menu: starts the built desktop game several times on one data folder and reports the
# time it prints once the main menu is reached (seconds since the process started). It reports;
# it never fails.
set -uo pipefail
cd "$(dirname "$0")/.."

runs=${RUNS:-5}
frames=${FRAMES:-300}

if ! dotnet build src/Desktop -c Release -v q >/dev/null 2>&1; then
  echo "boot-to-menu: the build failed; nothing measured"
  exit 0
fi
program=src/Desktop/bin/Release/net10.0/Sorvenhallow.dll
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

runner=()
if [ -z "${DISPLAY:-}" ]; then
  if command -v xvfb-run >/dev/null 2>&1; then runner=(xvfb-run -a -s "-screen 0 1280x720x24")
  else echo "boot-to-menu: no display and no xvfb-run; nothing measured"; exit 0; fi
fi

# The first run opens the main menu on its own, which makes the account; the measured runs then
# go through the whole boot (network, version, download, connect) without stopping at the login panel.
"${runner[@]}" dotnet "$program" --scene GameStart02 --data "$data" --frames 5 >/dev/null 2>&1

times=()
for i in $(seq 1 "$runs"); do
  line=$("${runner[@]}" dotnet "$program" --data "$data" --frames "$frames" 2>/dev/null | grep "main menu reached")
  echo "run $i: ${line:-the main menu was not reached in $frames frames}"
  t=$(sed -n 's/.*reached: \([0-9.]*\) s.*/\1/p' <<<"$line")
  [ -n "$t" ] && times+=("$t")
done
if [ "${#times[@]}" -gt 0 ]; then
  printf '%s\n' "${times[@]}" | sort -n | awk '{ a[NR] = $1 } END { printf "boot to main menu: median %.3f s, fastest %.3f s, slowest %.3f s over %d runs\n", a[int((NR + 1) / 2)], a[1], a[NR], NR }'
fi
exit 0
