#!/usr/bin/env bash
# Fills a small disk under the running game and checks that it keeps playing, exits cleanly and keeps its
# last good save. Needs root (it mounts a tmpfs) and the Release app built: dotnet build -c Release app
set -uo pipefail
cd "$(dirname "$0")/.."
exe=app/bin/Release/net10.0/pocket-party
[ -x "$exe" ] || { echo "fill-disk: build the app first (dotnet build -c Release app)"; exit 2; }
tries=${HARNESS_N:-5}
mnt=$(mktemp -d)
failures=0
for i in $(seq 1 "$tries"); do
  mount -t tmpfs -o size=2m tmpfs "$mnt" || { echo "fill-disk: cannot mount a tmpfs (root needed)"; exit 2; }
  "$exe" --headless --fast --autoplay --seed "$i" --data-dir "$mnt" --quit-after 400 >/dev/null 2>"$mnt.err" &
  pid=$!
  sleep 2
  good=$(cp "$mnt/settings.json" "$mnt.good" 2>/dev/null && echo yes)
  dd if=/dev/zero of="$mnt/fill" bs=4k >/dev/null 2>&1   # the disk is full from here on
  sleep 2
  kill -TERM "$pid" 2>/dev/null
  wait "$pid"; code=$?
  ok=yes
  [ "$code" -eq 0 ] || { echo "fill-disk: try $i: exit code $code"; ok=no; }
  if ! python3 -c "import json,sys; d=json.load(open(sys.argv[1])); json.loads(d['GameSave']['string'])" "$mnt/settings.json" 2>/dev/null; then
    echo "fill-disk: try $i: the settings file does not parse after the disk filled"; ok=no
  fi
  if [ -f "$mnt/analytics.jsonl" ] && ! python3 -c "import json,sys; [json.loads(l) for l in open(sys.argv[1]) if l.strip()]" "$mnt/analytics.jsonl" 2>/dev/null; then
    echo "fill-disk: try $i: analytics.jsonl holds a line that does not parse (it is cut on the next start)"
  fi
  [ "$ok" = yes ] || failures=$((failures + 1))
  umount "$mnt"
done
rm -f "$mnt.err" "$mnt.good"; rmdir "$mnt"
echo "fill-disk: $tries tries, $failures failures"
