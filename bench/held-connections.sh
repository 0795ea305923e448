#!/usr/bin/env bash
# A normal client's wait while idle connections are held against the database server (loopback only).
# usage: bench/held-connections.sh [COUNT] [--one-address]
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release src/DatabaseServer -nologo -v q >/dev/null
dotnet build -c Release bench/Benchmarks -nologo -v q >/dev/null
log=$(mktemp)
dotnet src/DatabaseServer/bin/Release/net10.0/CardTable.DatabaseServer.dll --port 0 --data "" >"$log" 2>&1 &
server=$!
trap 'kill $server 2>/dev/null; wait $server 2>/dev/null; rm -f "$log"' EXIT
for _ in $(seq 100); do grep -q listening "$log" && break; sleep 0.1; done
port=$(sed -n 's|.*listening on http://127.0.0.1:\([0-9]*\)/.*|\1|p' "$log")
dotnet bench/Benchmarks/bin/Release/net10.0/Benchmarks.dll --held-connections "$port" "$@"
grep -v listening "$log" || true
