#!/usr/bin/env bash
# The database server under a load made on loopback by bench/Benchmarks (bounded in count and time):
#   bench/server-load.sh held-connections [COUNT] [--one-address]   a normal client's wait while idle connections are held
#   bench/server-load.sh wide-reads [KEYS] [READERS]                 small writes while clients read a wide node whole
# The server is started here (release build, rules off, a data file of its own) and stopped at the end.
set -euo pipefail
cd "$(dirname "$0")/.."
mode=${1:?usage: bench/server-load.sh held-connections|wide-reads [...]}
shift
dotnet build -c Release src/DatabaseServer -nologo -v q >/dev/null
dotnet build -c Release bench/Benchmarks -nologo -v q >/dev/null
dir=$(mktemp -d)
dotnet src/DatabaseServer/bin/Release/net10.0/CardTable.DatabaseServer.dll --port 0 --no-rules --data "$dir/db.json" >"$dir/log" 2>&1 &
server=$!
trap 'kill $server 2>/dev/null; wait $server 2>/dev/null; rm -rf "$dir"' EXIT
for _ in $(seq 300); do grep -q listening "$dir/log" && break; sleep 0.1; done
port=$(sed -n 's|.*listening on http://127.0.0.1:\([0-9]*\)/.*|\1|p' "$dir/log")
dotnet bench/Benchmarks/bin/Release/net10.0/Benchmarks.dll "--$mode" "$port" "$@"
echo "server resident memory: $(awk '/VmRSS/ {print int($2/1024)}' /proc/$server/status) MB"
grep -v listening "$dir/log" || true
