#!/bin/bash
# Starts the published game RUNS times (default 5) on a virtual screen, each with a fresh data folder, and prints the
# host's start-up lines (the time from the process start to the first frame and to the game scene, with the
# processor time spent by then) and the load average of the minute after each start.
# With "again" as the third argument each data folder is started once first and the second start is printed: the
# start of a returning player, with the cache folder (font atlas, songs) and the window placement of the first.
# Usage: tools/measure-startup.sh PUBLISH_DIR [RUNS] [again]
#   PUBLISH_DIR from: dotnet publish src/desktop/Pelvrin.Desktop.csproj -c Release -r linux-x64 --self-contained \
#                       -p:PublishReadyToRun=true -o PUBLISH_DIR
set -eu
app="$1/Pelvrin.Desktop"
runs="${2:-5}"
again="${3:-}"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
for i in $(seq 1 "$runs"); do
  # The first start plays long enough for the songs to reach the cache.
  if [ "$again" = again ]; then xvfb-run -a -s "-screen 0 1280x1024x24" "$app" --frames 400 --data-dir "$work/data-$i" >/dev/null 2>&1; fi
  xvfb-run -a -s "-screen 0 1280x1024x24" "$app" --frames 60 --data-dir "$work/data-$i" 2>&1 \
    | grep -E "Start-up" | sed 's/^\[info\] //' | tr '\n' ' '
  echo "load $(cut -d' ' -f1 /proc/loadavg)"
done
uptime
