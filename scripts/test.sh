#!/usr/bin/env bash
# Runs every test project, with a virtual display for the window tests and a silent sound device.
set -uo pipefail
cd "$(dirname "$0")/.."
bash scripts/install-deps.sh
alsa_conf="$(mktemp)"
printf '</usr/share/alsa/alsa.conf>\npcm.!default { type null }\nctl.!default { type null }\n' > "$alsa_conf"
export ALSA_CONFIG_PATH="$alsa_conf"
log="$(mktemp)"
# the program as the run command builds it, first: a release build (ahead-of-time code, debug-only code left out)
# must build, and the tests check what it carries
release=0
if ! dotnet build -c Release src/App/App.csproj -nologo -v q >/dev/null 2>&1; then
  echo "The release build of the program failed"
  release=1
fi
# everything is built once; the solution's test projects but the online one run together inside the virtual
# display, named by a solution filter made from the solution (so a new test project runs without a word here)
dotnet build CardTable.slnx -nologo -v q 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
in_display="$(mktemp --suffix=.slnf)"
projects=$(grep -oE 'tests/[^"]+\.csproj' CardTable.slnx | grep -v 'Online\.Tests' | sed 's/.*/"&"/' | paste -sd, -)
printf '{"solution":{"path":"%s","projects":[%s]}}\n' "$PWD/CardTable.slnx" "$projects" > "$in_display"
if [ "$status" -eq 0 ]; then
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test "$in_display" --no-build "$@" 2>&1 | tee -a "$log"
  status=${PIPESTATUS[0]}
fi
rm -f "$in_display"
# the online games run many program copies against one server; they run on their own, after the rest
dotnet test tests/Online.Tests --no-build "$@" 2>&1 | tee -a "$log"
online=${PIPESTATUS[0]}
[ "$status" -eq 0 ] && status=$online
# every benchmark once, in its shortest run, so that one that no longer runs fails here (about two minutes)
bench_log="$(mktemp)"
if dotnet build -c Release bench/Benchmarks -nologo -v q >"$bench_log" 2>&1 \
    && (cd bench/Benchmarks && dotnet bin/Release/net10.0/Benchmarks.dll --smoke) >>"$bench_log" 2>&1; then
  tail -n 1 "$bench_log"
  bench=0
else
  tail -n 40 "$bench_log"
  echo "A benchmark failed to build or run (bench/Benchmarks --smoke)"
  bench=1
fi
rm -f "$bench_log"
[ "$status" -eq 0 ] && status=$bench
[ "$status" -eq 0 ] && status=$release
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END{print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END{print s+0}')
skipped=$(grep -oE 'Skipped: +[0-9]+' "$log" | awk '{s+=$2} END{print s+0}')
echo "${passed} passed, ${failed} failed, ${skipped} skipped"
rm -f "$log" "$alsa_conf"
exit "$status"
