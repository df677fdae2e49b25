#!/usr/bin/env bash
# The game's performance report in one run: the window figures against a bare Raylib-cs
# window (start-up, memory, frames while typing), frame times while tiles flip, processor use
# while the game-choice panel rests for 60 s, and every BenchmarkDotNet benchmark.
#
#   bash bench/performance-report.sh          (RUNS=3 window runs by default)
#
# Without DISPLAY the script runs itself under xvfb-run.
set -euo pipefail

WIDTH=${WIDTH:-1080}
HEIGHT=${HEIGHT:-1920}
export RUNS=${RUNS:-3}
REST_SECONDS=${REST_SECONDS:-60}
root=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)

if [[ -z "${DISPLAY:-}" ]]; then
    command -v xvfb-run >/dev/null || { echo "Needs an X display or xvfb-run (Debian: xvfb xauth)." >&2; exit 1; }
    exec xvfb-run -a -s "-screen 0 $((WIDTH + 120))x$((HEIGHT + 80))x24" bash "${BASH_SOURCE[0]}" "$@"
fi

work=$(mktemp -d "${TMPDIR:-/tmp}/zelmar-report.XXXXXX")
trap 'rm -rf "$work"' EXIT
section() { printf '\n==== %s ====\n' "$1"; }
json_value() { grep -o "\"$2\": *[^,}]*" "$1" | head -n1 | sed 's/^[^:]*: *//' | tr -d ' \r\n'; }

section "Window against the bare Raylib-cs window ($RUNS runs)"
WIDTH=$WIDTH HEIGHT=$HEIGHT bash "$root/bench/measure-window.sh"

game_dll=$(dotnet msbuild "$root/src/Zelmar.Desktop/Zelmar.Desktop.csproj" -nologo -getProperty:TargetPath -p:Configuration=Release)

# A returning player (stored id, so no welcome panel) on 20.1.2022, whose daily word is ПУДЕР.
returning() {
    local folder=$1 day=$2 solved=$3
    mkdir -p "$folder"
    cat >"$folder/progress.json" <<JSON
{ "userId": "8d6f3c1e-2b4a-4c5d-9e7f-0a1b2c3d4e5f", "puzzleDate": "$day", "dailyWordSolved": $solved,
  "remainingFreePracticeGamesToday": 3, "remainingAdsPracticeMatchToday": 5,
  "remainingFreeCreateWordGamesToday": 2, "remainingAdsCreateWordGamesToday": 5 }
JSON
}

section "Frames while tiles flip (four rows revealed)"
returning "$work/flip" "20.1.2022" 0
dotnet "$game_dll" --width "$WIDTH" --height "$HEIGHT" --data-dir "$work/flip" --now 2022-01-20T12:00:00 \
    --frame-stats "$work/flip.json" --exit-after 20 >"$work/flip.log" 2>&1 &
game=$!
window=""
for _ in $(seq 150); do
    window=$(xdotool search --onlyvisible --pid "$game" --name 'Зелмар' 2>/dev/null | head -n1 || true)
    [[ -n "$window" ]] && break
    sleep 0.1
done
sleep 1.5
xdotool windowfocus "$window" 2>/dev/null || true
# СЛАМА, ВОТКА, ГРУПА, ИСТОК by their Serbian key positions, each entered and revealed.
for word in "s l a m a" "v o t k a" "g r u p a" "i s t o k"; do
    for key in $word Return; do
        xdotool key --clearmodifiers "$key"
        sleep 0.12
    done
    sleep 3
done
wait "$game"
printf '%-52s %s\n' "frames drawn" "$(json_value "$work/flip.json" frames)"
printf '%-52s %s\n' "frames with something moving" "$(json_value "$work/flip.json" animatedFrames)"
printf '%-52s %s\n' "game work per moving frame, median (ms)" "$(json_value "$work/flip.json" animatedGameMedianMs)"
printf '%-52s %s\n' "game work per moving frame, p99 (ms)" "$(json_value "$work/flip.json" animatedGameP99Ms)"
printf '%-52s %s\n' "present per moving frame, median (ms)" "$(json_value "$work/flip.json" animatedPresentMedianMs)"

section "Processor use while the game-choice panel rests for ${REST_SECONDS} s"
returning "$work/rest" "24.12.2026" 1
dotnet "$game_dll" --width "$WIDTH" --height "$HEIGHT" --data-dir "$work/rest" --now 2026-12-24T12:00:00 \
    --frame-stats "$work/rest.json" --idle-from 5 --exit-after $((REST_SECONDS + 5)) >"$work/rest.log" 2>&1
printf '%-52s %s\n' "frames drawn (the countdown ticks once a second)" "$(json_value "$work/rest.json" frames)"
printf '%-52s %s\n' "processor use over ${REST_SECONDS} s (% of one core)" "$(json_value "$work/rest.json" idleCpuPercentOfOneCore)"

section "Benchmarks"
dotnet run -c Release --project "$root/bench/Zelmar.Benchmarks" -- --filter '*' --job short \
    2>&1 | grep -E '^\|' | grep -v -- '-----'
