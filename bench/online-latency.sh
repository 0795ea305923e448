#!/usr/bin/env bash
# Move latency of online play over loopback: four copies of the program play Call Break through one database
# server at real speed; every copy writes when it sends and when it receives each feed entry (wall clock), and
# the time from a move's send at one copy to its arrival at each of the other three is summarised.
# Usage: bash bench/online-latency.sh [seconds of play, default 90]
set -euo pipefail
cd "$(dirname "$0")/.."
seconds="${1:-90}"
dotnet build -c Release src/App >/dev/null
dotnet build -c Release src/DatabaseServer >/dev/null
dir="$(mktemp -d)"
port=$((20000 + RANDOM % 9000))
app=src/App/bin/Release/net10.0/CardTable.dll
dotnet src/DatabaseServer/bin/Release/net10.0/CardTable.DatabaseServer.dll --port "$port" --data "" >"$dir/server.log" 2>&1 &
pids=($!)
trap 'kill "${pids[@]}" 2>/dev/null || true; rm -rf "$dir"' EXIT
sleep 2
group="lat$RANDOM"
run() {
  XDG_CONFIG_HOME="$dir/$2" CARDTABLE_DB_ADDRESS="http://127.0.0.1:$port/" ALSA_CONFIG_PATH=/dev/null \
    dotnet "$app" --headless --online "$1" --game 8 --account "$2" --group "$group" --humans 4 \
    --speed 1 --max-seconds "$seconds" --trace "$dir/$2.trace" >"$dir/$2.log" 2>&1 &
  pids+=($!)
}
run host LatHost
sleep 4
for i in 1 2 3; do run join "LatGuest$i"; done
sleep "$seconds"
python3 - "$dir" <<'PY'
import sys, glob, os, statistics
d = sys.argv[1]
traces = {}
for f in glob.glob(os.path.join(d, "*.trace")):
    sent, got = {}, {}
    for line in open(f):
        t, kind, key = line.split()
        (sent if kind == "sent" else got).setdefault(key, int(t))
    traces[os.path.basename(f)] = (sent, got)
lat = []
for name, (sent, _) in traces.items():
    for key, t in sent.items():
        if "M" not in key.split(":")[0][1:3]:
            continue
        for other, (_, got) in traces.items():
            if other != name and key in got:
                lat.append((got[key] - t) / 10000.0)
lat.sort()
if not lat:
    print("no moves were timed"); sys.exit(1)
def pct(p): return lat[min(len(lat) - 1, int(p * len(lat)))]
print(f"moves timed at the other copies: {len(lat)}")
print(f"send to arrival (ms): median {statistics.median(lat):.2f}, p95 {pct(0.95):.2f}, p99 {pct(0.99):.2f}, max {lat[-1]:.2f}")
PY
