#!/usr/bin/env bash
# The game's performance report: the published game (NativeAOT, linux-x64) against the bare
# Raylib-cs window published the same way (bench/BareWindow), in one interleaved run, with the
# median and range of RUNS runs and each target beside its figure. Everything is measured from
# outside the processes: start-up as the first paint after exec that shows the drawn board (or,
# for the bare window, its drawn frame), seen through XDamage by bench/FirstPaint; processor use
# from /proc/PID/stat; memory from /proc/PID/smaps_rollup. Both programs run pinned to the same
# CPUS. Then every BenchmarkDotNet benchmark (BENCHMARKS=0 leaves them out).
#
#   bash bench/performance-report.sh          (RUNS=5, REST_SECONDS=20, CPUS=0-3)
#
# Without DISPLAY the script runs itself under xvfb-run.
set -euo pipefail

RUNS=${RUNS:-5}
REST_SECONDS=${REST_SECONDS:-20}
CPUS=${CPUS:-0-3}
BENCHMARKS=${BENCHMARKS:-1}
root=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)

if [[ -z "${DISPLAY:-}" ]]; then
    command -v xvfb-run >/dev/null || { echo "Needs an X display or xvfb-run (Debian: xvfb xauth)." >&2; exit 1; }
    exec xvfb-run -a -s "-screen 0 1200x2000x24" bash "${BASH_SOURCE[0]}" "$@"
fi
for tool in xdotool taskset awk; do
    command -v "$tool" >/dev/null || { echo "Needs $tool (Debian: xdotool, util-linux, gawk or mawk)." >&2; exit 1; }
done

work=$(mktemp -d "${TMPDIR:-/tmp}/zelmar-report.XXXXXX")
children=()
cleanup() {
    for pid in "${children[@]}"; do kill "$pid" 2>/dev/null || true; done
    rm -rf "$work"
}
trap cleanup EXIT
section() { printf '\n==== %s ====\n' "$1"; }

section "Publishing the game and the bare window (linux-x64, NativeAOT)"
dotnet publish "$root/src/Zelmar.Desktop" -p:PublishProfile=linux-x64 -p:NuGetLockFilePath=obj/release.packages.lock.json -nologo >"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 1; }
dotnet publish "$root/bench/BareWindow" -p:PublishProfile=linux-x64 -p:NuGetLockFilePath=obj/release.packages.lock.json -nologo >"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 1; }
dotnet build "$root/bench/FirstPaint" -c Release -nologo >"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 1; }
game="$root/artifacts/publish/linux-x64/Zelmar.Desktop"
bare="$root/artifacts/publish/bare-linux-x64/BareWindow"
first_paint="$root/bench/FirstPaint/bin/Release/net10.0/FirstPaint"
echo "game: $game"
echo "bare: $bare"

# A returning player (stored id, so no welcome panel): on 20.1.2022 the daily board waits for
# its word (ПУДЕР); on 24.12.2026 the day's word is solved and the game-choice panel shows.
returning() {
    local folder=$1 day=$2 solved=$3
    rm -rf "$folder"
    mkdir -p "$folder"
    cat >"$folder/progress.json" <<JSON
{ "userId": "8d6f3c1e-2b4a-4c5d-9e7f-0a1b2c3d4e5f", "puzzleDate": "$day", "dailyWordSolved": $solved,
  "remainingFreePracticeGamesToday": 3, "remainingAdsPracticeMatchToday": 5,
  "remainingFreeCreateWordGamesToday": 2, "remainingAdsCreateWordGamesToday": 5 }
JSON
}
board_day=(--now 2022-01-20T12:00:00)
choice_day=(--now 2026-12-24T12:00:00)

declare -A samples
note() { samples[$1]+="${2:-null} "; }
json_value() { grep -o "\"$2\": *[^,}]*" "$1" 2>/dev/null | head -n1 | sed 's/^[^:]*: *//' | tr -d ' \r\n' || true; }
cpu_ticks() { awk '{ print $14 + $15 }' "/proc/$1/stat"; }
now() { date +%s.%N; }
# Processor use of a process over a stretch, in % of one core.
cpu_over() {
    local pid=$1 seconds=$2 c0 t0 c1 t1
    c0=$(cpu_ticks "$pid"); t0=$(now)
    sleep "$seconds"
    c1=$(cpu_ticks "$pid"); t1=$(now)
    awk -v c0="$c0" -v c1="$c1" -v t0="$t0" -v t1="$t1" -v hz="$(getconf CLK_TCK)" 'BEGIN { printf "%.3f", 100 * (c1 - c0) / hz / (t1 - t0) }'
}
rollup() { awk -v key="$2:" '$1 == key { printf "%.1f", $2 / 1024 }' "/proc/$1/smaps_rollup"; }
window_of() {
    local pid=$1 name=$2 window=""
    for _ in $(seq 150); do
        window=$(xdotool search --onlyvisible --pid "$pid" --name "$name" 2>/dev/null | head -n1 || true)
        [[ -n "$window" ]] && { echo "$window"; return 0; }
        sleep 0.1
    done
    echo "No window $name appeared." >&2
    return 1
}
click() { xdotool mousemove --window "$1" "$2" "$3" mousedown 1; sleep 0.08; xdotool mouseup 1; }
start() {
    taskset -c "$CPUS" "$@" >>"$work/programs.log" 2>&1 &
    launched=$!
    children+=("$launched")
}

for run in $(seq "$RUNS"); do
    section "Run $run of $RUNS"

    echo "start-up to the drawn frame, 1080x1920"
    # The bare window's frame is its RayWhite background; the game's is the board, where the
    # Enter key's face shows (the start-up cover is never seen when the settings are in first).
    out=$(taskset -c "$CPUS" "$first_paint" --until-pixel 10 10 f5f5f5 -- "$bare" --width 1080 --height 1920 --exit-after 1.5 | grep firstPaint)
    note bare.start "$(echo "$out" | grep -o '"pixelSeconds": *[0-9.]*' | sed 's/.*: *//')"
    returning "$work/start" 20.1.2022 0
    out=$(taskset -c "$CPUS" "$first_paint" --until-pixel 132 1727 cfd3dc -- "$game" --width 1080 --height 1920 \
        --data-dir "$work/start" "${board_day[@]}" --exit-after 1.5 2>/dev/null | grep firstPaint)
    note game.start "$(echo "$out" | grep -o '"pixelSeconds": *[0-9.]*' | sed 's/.*: *//')"
    sleep 1.5

    for size in 540x960 1080x1920; do
        width=${size%x*}
        height=${size#*x}
        echo "memory after 5 s at rest, $size"
        start "$bare" --width "$width" --height "$height" --exit-after 7
        sleep 5
        note "bare.pss.$size" "$(rollup "$launched" Pss)"
        note "bare.anon.$size" "$(rollup "$launched" Pss_Anon)"
        wait "$launched" || true
        returning "$work/memory" 20.1.2022 0
        start "$game" --width "$width" --height "$height" --data-dir "$work/memory" "${board_day[@]}" --exit-after 7
        sleep 5
        note "game.pss.$size" "$(rollup "$launched" Pss)"
        note "game.anon.$size" "$(rollup "$launched" Pss_Anon)"
        wait "$launched" || true
    done

    echo "idle: the bare window and the resting board, 10 s"
    start "$bare" --width 1080 --height 1920 --exit-after 14
    sleep 3
    note bare.idle "$(cpu_over "$launched" 10)"
    wait "$launched" || true
    returning "$work/flip" 20.1.2022 0
    start "$game" --width 1080 --height 1920 --data-dir "$work/flip" "${board_day[@]}" --frame-stats "$work/flip.json" --exit-after 40
    game_pid=$launched
    sleep 3
    note game.idle "$(cpu_over "$game_pid" 10)"

    echo "tiles flipping: three rows entered and revealed"
    window=$(window_of "$game_pid" 'Зелмар')
    xdotool windowfocus "$window" 2>/dev/null || true
    for word in "s l a m a" "v o t k a" "g r u p a"; do
        for key in $word; do xdotool key --clearmodifiers "$key"; sleep 0.12; done
        xdotool key --clearmodifiers Return
        note game.flip "$(cpu_over "$game_pid" 2.5)"
        sleep 1.5
    done
    kill -TERM "$game_pid" 2>/dev/null || true
    wait "$game_pid" || true
    # The frame statistics are written on a clean close only; the flips are measured above.

    for panel in choice statistics information; do
        echo "resting: $panel, ${REST_SECONDS} s"
        returning "$work/rest" 24.12.2026 1
        start "$game" --width 1080 --height 1920 --data-dir "$work/rest" "${choice_day[@]}" --exit-after $((REST_SECONDS + 8))
        sleep 3
        window=$(window_of "$launched" 'Зелмар')
        case $panel in
            statistics) click "$window" 1013 123 ;;
            information) click "$window" 66 123 ;;
        esac
        xdotool mousemove 0 0
        sleep 2
        note "game.rest.$panel" "$(cpu_over "$launched" "$REST_SECONDS")"
        wait "$launched" || true
    done
done

# The frame cadence while tiles flip, from the game's own statistics in one closing run.
section "Frame cadence while tiles flip (the game's frame statistics)"
returning "$work/cadence" 20.1.2022 0
start "$game" --width 1080 --height 1920 --data-dir "$work/cadence" "${board_day[@]}" --frame-stats "$work/cadence.json" --exit-after 16
window=$(window_of "$launched" 'Зелмар')
sleep 2
xdotool windowfocus "$window" 2>/dev/null || true
for word in "s l a m a" "v o t k a" "g r u p a"; do
    for key in $word Return; do xdotool key --clearmodifiers "$key"; sleep 0.12; done
    sleep 3
done
wait "$launched" || true
interval_median=$(json_value "$work/cadence.json" animatedIntervalMedianMs)
interval_p95=$(json_value "$work/cadence.json" animatedIntervalP95Ms)
echo "frames drawn $(json_value "$work/cadence.json" frames), of them moving $(json_value "$work/cadence.json" animatedFrames)"
echo "frame interval while moving: median ${interval_median} ms, 95th percentile ${interval_p95} ms"
echo "game work per moving frame: median $(json_value "$work/cadence.json" animatedGameMedianMs) ms; present $(json_value "$work/cadence.json" animatedPresentMedianMs) ms"

# Median and range of the samples of a figure.
stat() {
    # shellcheck disable=SC2086
    printf '%s\n' ${samples[$1]:-} | awk -v f="${2:-%.3f}" '$1 != "null" && $1 != "" { v[n++] = $1 + 0 }
        END {
            if (n == 0) { print "n/a"; exit }
            for (i = 0; i < n; i++) for (j = i + 1; j < n; j++) if (v[j] < v[i]) { t = v[i]; v[i] = v[j]; v[j] = t }
            m = (n % 2) ? v[(n - 1) / 2] : (v[n / 2 - 1] + v[n / 2]) / 2
            printf f " (" f "–" f ")", m, v[0], v[n - 1]
        }'
}
median() { stat "$1" "${2:-%.3f}" | awk '{ print $1 }'; }
verdict() { awk -v a="$1" -v b="$2" 'BEGIN { if (a == "n/a" || b == "n/a") print "n/a"; else print (a <= b ? "met" : "MISSED") }'; }
row() { printf '| %s | %s | %s | %s | %s |\n' "$@"; }

section "Report: medians (range) of $RUNS interleaved runs, Xvfb + Mesa llvmpipe, pinned to CPUs $CPUS"
echo "| Figure | Bare window | Game | Target | |"
echo "| --- | --- | --- | --- | --- |"
bare_start=$(median bare.start); game_start=$(median game.start)
gap=$(awk -v a="$bare_start" -v b="$game_start" 'BEGIN { printf "%.3f", b - a }')
row "Process start to the drawn frame / board taking input (s), 1080x1920" "$(stat bare.start)" "$(stat game.start)" "game ≤ bare + 0.06 (gap $gap)" "$(verdict "$gap" 0.06)"
for size in 540x960 1080x1920; do
    bp=$(median "bare.pss.$size" %.1f); gp=$(median "game.pss.$size" %.1f)
    ba=$(median "bare.anon.$size" %.1f); ga=$(median "game.anon.$size" %.1f)
    row "PSS after 5 s (MiB), $size" "$(stat "bare.pss.$size" %.1f)" "$(stat "game.pss.$size" %.1f)" "game ≤ bare + 15 (+$(awk -v a="$bp" -v b="$gp" 'BEGIN { printf "%.1f", b - a }'))" "$(verdict "$(awk -v a="$bp" -v b="$gp" 'BEGIN { print b - a }')" 15)"
    row "Pss_Anon after 5 s (MiB), $size" "$(stat "bare.anon.$size" %.1f)" "$(stat "game.anon.$size" %.1f)" "(+$(awk -v a="$ba" -v b="$ga" 'BEGIN { printf "%.1f", b - a }'); moves less with other processes)" ""
done
row "Processor while tiles flip (% of a core), 1080x1920" "" "$(stat game.flip %.1f)" "≤ 20, frames every 16.7 ms (median interval $interval_median ms, p95 $interval_p95 ms)" "$(verdict "$(median game.flip %.2f)" 20)"
row "Processor at rest (% of a core): bare window / board" "$(stat bare.idle %.2f)" "$(stat game.idle %.2f)" "≤ 0.6" "$(verdict "$(median game.idle %.3f)" 0.6)"
for panel in choice statistics information; do
    label="game-choice panel, its countdown ticking"
    [[ $panel != choice ]] && label="$panel panel over the game-choice panel"
    row "Processor at rest (% of a core): $label" "" "$(stat "game.rest.$panel" %.2f)" "≤ 0.6" "$(verdict "$(median "game.rest.$panel" %.3f)" 0.6)"
done

if [[ "$BENCHMARKS" == 1 ]]; then
    section "Benchmarks"
    dotnet run -c Release --project "$root/bench/Zelmar.Benchmarks" -- --filter '*' --job short \
        2>&1 | grep -E '^\|' | grep -v -- '-----'
fi
