#!/usr/bin/env bash
# Runs every test of Kayma. Installs what the window and cluster tests need (Xvfb, Mesa's software
# OpenGL, imagemagick, sqlite3, redis-server) and stress-ng (to load the machine while the suite runs, as a loaded
# CI machine would) where it is missing, and starts a virtual display when none is set.
set -euo pipefail
cd "$(dirname "$0")"

need=()
for pkg in xvfb libgl1-mesa-dri imagemagick sqlite3 xauth redis-server stress-ng; do
    dpkg -s "$pkg" >/dev/null 2>&1 || need+=("$pkg")
done
if [ ${#need[@]} -gt 0 ]; then
    echo "test.sh: installing ${need[*]}"
    SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
    $SUDO apt-get update -qq
    DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${need[@]}" >/dev/null
fi

xvfb_pid=""
cleanup() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true; }
trap cleanup EXIT
if [ -z "${DISPLAY:-}" ]; then
    for n in $(seq 90 120); do
        [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ] && continue
        Xvfb ":$n" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
        xvfb_pid=$!
        export DISPLAY=":$n"
        break
    done
    for _ in $(seq 1 50); do [ -e "/tmp/.X11-unix/X${DISPLAY#:}" ] && break; sleep 0.1; done
fi
export LIBGL_ALWAYS_SOFTWARE=1

log=$(mktemp)
status=0
set +e
dotnet build Kayma.slnx -c Release -m:1 -nologo -v minimal
[ "$?" -eq 0 ] || { echo "test.sh: the build failed"; exit 1; }
# One test project at a time: the network tests of one project should not race the other projects for the CPU.
for project in tests/Kayma.*.Tests/*.Tests.csproj; do
    one=$(mktemp)
    dotnet test "$project" -c Release --no-build "$@" 2>&1 | tee "$one"
    code=${PIPESTATUS[0]}
    # A test host that dies outright is not a failing test: that project runs once more and the crash is reported.
    # A failing test fails the run as it is.
    if [ "$code" -ne 0 ] && grep -q "Test host process crashed" "$one" && ! grep -Eq "Failed: +[1-9]" "$one"; then
        echo "test.sh: the test host of $project crashed; running that project once more"
        dotnet test "$project" -c Release --no-build "$@" 2>&1 | tee "$one"
        code=${PIPESTATUS[0]}
    fi
    cat "$one" >> "$log"
    rm -f "$one"
    [ "$code" -eq 0 ] || status=$code
done
set -e
# A skipped test is named. Under the display this script started (and with Xvfb installed) every test can run,
# so a skip there is a windowed test that never ran: the run fails.
skipped=$(sed -n 's/^ *Skipped \(.*\) \[[^]]*\]$/\1/p' "$log" | sort -u)
if [ -n "$skipped" ]; then
    echo "$skipped" | sed 's/^/test.sh: skipped: /'
    if [ -n "$xvfb_pid" ]; then
        echo "test.sh: the tests above were skipped under the display this script started (DISPLAY=$DISPLAY)"
        status=1
    fi
fi
# One plain closing line for whoever reads the run.
awk '/(Passed|Failed)!/ { for (i = 1; i <= NF; i++) { gsub(",", "", $(i+1)); if ($i == "Failed:") f += $(i+1); if ($i == "Passed:") p += $(i+1); if ($i == "Skipped:") s += $(i+1) } }
     END { printf "tests: %d passed, %d failed, %d skipped\n", p, f, s }' "$log"
rm -f "$log"
exit "$status"
