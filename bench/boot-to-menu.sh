#!/usr/bin/env bash
# Boot to main menu: starts the built desktop game several times on one data folder and reports the
# times it prints when the main menu is first drawn and when the boot's screen has gone from over it
# (seconds since the process started). It reports; it never fails.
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

# Two times a run: the first frame that drew the main menu (under the boot's screen, which then
# fades out over it) and the frame on which that screen is gone.
drawn=() reached=()
for i in $(seq 1 "$runs"); do
  out=$("${runner[@]}" dotnet "$program" --data "$data" --frames "$frames" 2>/dev/null | grep "main menu")
  d=$(sed -n 's/.*drawn: \([0-9.]*\) s.*/\1/p' <<<"$out")
  r=$(sed -n 's/.*reached: \([0-9.]*\) s.*/\1/p' <<<"$out")
  echo "run $i: main menu drawn ${d:-never} s, the boot's screen gone ${r:-never} s (in $frames frames)"
  [ -n "$d" ] && drawn+=("$d")
  [ -n "$r" ] && reached+=("$r")
done
report() {
  local what=$1; shift
  [ "$#" -gt 0 ] || return 0
  printf '%s\n' "$@" | sort -n | awk -v what="$what" '{ a[NR] = $1 } END { printf "%s: median %.3f s, fastest %.3f s, slowest %.3f s over %d runs\n", what, a[int((NR + 1) / 2)], a[1], a[NR], NR }'
}
report "boot to the first frame of the main menu" "${drawn[@]}"
report "boot to the main menu with the boot's screen gone" "${reached[@]}"
exit 0
