#!/usr/bin/env bash
# The release archives' sizes, and the packaged game's start-up to its first menu frame against `dotnet run`:
# median wall-clock seconds over RUNS runs each, taken in turn after a warm-up of each.
#   bench/package-startup.sh [RUNS]        (needs a display for the window; ./package.sh linux-x64 first)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-7}
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)
archive=dist/kayma-$version-linux-x64.tar.gz
[ -f "$archive" ] || { echo "no $archive: run ./package.sh linux-x64 first"; exit 1; }
for f in dist/*"$version"*; do stat -c '%n %s' "$f" | awk '{ n = split($1, p, "/"); printf "%-44s %6.1f MB\n", p[n], $2 / 1e6 }'; done

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
tar -xzf "$archive" -C "$work"
printf 'frames 1\nquit\n' > "$work/first-frame.txt"
dotnet build src/Kayma -c Release -nologo -v quiet >/dev/null
packaged=("$work/kayma-$version-linux-x64/kayma" --data-dir "$work/a" --script "$work/first-frame.txt")
run=(dotnet run --project src/Kayma -c Release -- --data-dir "$work/b" --script "$work/first-frame.txt")

seconds() { local t0; t0=$(date +%s.%N); "$@" >/dev/null 2>&1; awk -v a="$t0" -v b="$(date +%s.%N)" 'BEGIN { print b - a }'; }
median() { sort -g | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
seconds "${packaged[@]}" >/dev/null
seconds "${run[@]}" >/dev/null
: >"$work/a.txt"; : >"$work/b.txt"
for _ in $(seq "$runs"); do
    seconds "${packaged[@]}" >>"$work/a.txt"
    seconds "${run[@]}" >>"$work/b.txt"
done
printf 'first menu frame, median of %d: packaged %.3f s, dotnet run %.3f s\n' "$runs" "$(median <"$work/a.txt")" "$(median <"$work/b.txt")"
