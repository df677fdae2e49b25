#!/usr/bin/env bash
# What the game's window costs over the least a Raylib-cs window costs: start-up to the first
# drawn frame, peak memory, frame times while the player types, and processor use while idle.
# Each program runs several times in a window of 1080x1920; the table shows medians.
#
#   bash bench/measure-window.sh            (RUNS=5 by default; RUNS=3 for a quicker look)
#
# Without DISPLAY the script runs itself under xvfb-run.
set -euo pipefail

RUNS=${RUNS:-5}
WIDTH=${WIDTH:-1080}
HEIGHT=${HEIGHT:-1920}
# The bare window is only measured for start-up, memory and a short idle stretch.
BARE_SECONDS=${BARE_SECONDS:-8}
# Long enough for the typing below and a quiet end.
TYPING_SECONDS=${TYPING_SECONDS:-12}
# The game measures idle use from 2 s after start; no input at all reaches these runs.
IDLE_SECONDS=${IDLE_SECONDS:-20}

root=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)

if [[ -z "${DISPLAY:-}" ]]; then
    command -v xvfb-run >/dev/null || { echo "Needs an X display or xvfb-run (Debian: xvfb xauth)." >&2; exit 1; }
    exec xvfb-run -a -s "-screen 0 $((WIDTH + 120))x$((HEIGHT + 80))x24" bash "${BASH_SOURCE[0]}" "$@"
fi

for tool in xdotool awk ps; do
    command -v "$tool" >/dev/null || { echo "Needs $tool (Debian: xdotool, gawk or mawk, procps)." >&2; exit 1; }
done
have_time=0
[[ -x /usr/bin/time ]] && have_time=1

work=$(mktemp -d "${TMPDIR:-/tmp}/zelmar-measure.XXXXXX")
children=()
cleanup() {
    for pid in "${children[@]}"; do
        kill "$pid" 2>/dev/null || true
    done
    rm -rf "$work"
}
trap cleanup EXIT

section() { printf '\n== %s ==\n' "$1"; }

target_of() {
    dotnet msbuild "$1" -nologo -getProperty:TargetPath -p:Configuration=Release
}

section "Building in Release"
for project in src/Zelmar.Desktop/Zelmar.Desktop.csproj bench/BareWindow/BareWindow.csproj; do
    dotnet build "$root/$project" -c Release -nologo >"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 1; }
    echo "built $project"
done
game_dll=$(target_of "$root/src/Zelmar.Desktop/Zelmar.Desktop.csproj")
bare_dll=$(target_of "$root/bench/BareWindow/BareWindow.csproj")

# Runs a program under /usr/bin/time (when there is one) in the background; sets $launched to
# the pid of the program itself, which owns the window.
launch() {
    local rss_file=$1
    shift
    if ((have_time)); then
        /usr/bin/time -v -o "$rss_file" "$@" &
        local wrapper=$!
        children+=("$wrapper")
        launched=""
        for _ in $(seq 100); do
            launched=$(ps -o pid= --ppid "$wrapper" | tr -d ' ' | head -n1 || true)
            [[ -n "$launched" ]] && break
            sleep 0.02
        done
        [[ -n "$launched" ]] || { echo "The program did not start under /usr/bin/time." >&2; exit 1; }
        children+=("$launched")
        launched_wrapper=$wrapper
    else
        "$@" &
        launched=$!
        launched_wrapper=$launched
        children+=("$launched")
    fi
}

# Waits for the program launch started; on a failure shows the end of its log and stops.
finish() {
    local log=$1 status=0
    wait "$launched_wrapper" || status=$?
    if ((status != 0)); then
        echo "The program exited with status $status." >&2
        [[ -f "$log" ]] && tail -n 20 "$log" >&2
        exit 1
    fi
}

wait_for_window() {
    local pid=$1 window=""
    for _ in $(seq 150); do
        window=$(xdotool search --all --onlyvisible --pid "$pid" --name 'Зелмар' 2>/dev/null | head -n1 || true)
        [[ -n "$window" ]] && { echo "$window"; return 0; }
        sleep 0.1
    done
    echo "The game's window did not appear within 15 s." >&2
    return 1
}

# Tiles pop as letters come and go: five letters by their Latin key positions, then five
# Backspaces, about 0.3 s apart, until the given time.
type_on() {
    local window=$1 until=$2
    xdotool mousemove --window "$window" $((WIDTH / 2)) $((HEIGHT / 2))
    xdotool windowfocus "$window" 2>/dev/null || true
    while :; do
        for key in q w e r t BackSpace BackSpace BackSpace BackSpace BackSpace; do
            (($(date +%s) < until)) || return 0
            xdotool key --clearmodifiers "$key"
            sleep 0.3
        done
    done
}

rss_of() {
    if [[ -s "$1" ]]; then
        awk -F': *' '/Maximum resident set size/ { printf "%.1f", $2 / 1024 }' "$1"
    else
        echo null
    fi
}

json_value() {
    local value
    value=$(grep -o "\"$2\": *[^,}]*" "$1" 2>/dev/null | head -n1 | sed 's/^[^:]*: *//' | tr -d ' \r\n' || true)
    echo "${value:-null}"
}

declare -A samples
note() { samples[$1]+="${2:-null} "; }

median() {
    # shellcheck disable=SC2086
    printf '%s\n' ${samples[$1]:-} | awk -v format="${2:-%.3f}" '$1 != "null" && $1 != "" { v[n++] = $1 + 0 }
        END {
            if (n == 0) { print "n/a"; exit }
            for (i = 0; i < n; i++) for (j = i + 1; j < n; j++) if (v[j] < v[i]) { t = v[i]; v[i] = v[j]; v[j] = t }
            printf format, (n % 2) ? v[(n - 1) / 2] : (v[n / 2 - 1] + v[n / 2]) / 2
        }'
}

# Notes the figures both programs report, and the resident set size /usr/bin/time saw.
note_common() {
    local who=$1 json=$2 timing=$3
    note "$who.first" "$(json_value "$json" firstFrameSeconds)"
    note "$who.ws" "$(json_value "$json" peakWorkingSetMegabytes)"
    note "$who.idle" "$(json_value "$json" idleCpuPercentOfOneCore)"
    note "$who.rss" "$(rss_of "$timing")"
}

for run in $(seq "$RUNS"); do
    section "Run $run of $RUNS"

    echo "bare window, ${BARE_SECONDS} s without input"
    # The bare window prints its figures as one line of JSON.
    launch "$work/bare-$run.time" dotnet "$bare_dll" --width "$WIDTH" --height "$HEIGHT" \
        --exit-after "$BARE_SECONDS" >"$work/bare-$run.json"
    finish "$work/bare-$run.json"
    note_common bare "$work/bare-$run.json" "$work/bare-$run.time"

    # A first start shows the welcome panel over the keyboard; the measured runs are the
    # everyday start of a player who has played before.
    echo "game, first start of its data folders"
    for kind in idle typing; do
        dotnet "$game_dll" --width "$WIDTH" --height "$HEIGHT" --data-dir "$work/data-$kind-$run" \
            --exit-after 3 >"$work/first-$kind-$run.log" 2>&1 || { tail -n 20 "$work/first-$kind-$run.log" >&2; exit 1; }
    done

    echo "game, ${IDLE_SECONDS} s without input"
    launch "$work/idle-$run.time" dotnet "$game_dll" --width "$WIDTH" --height "$HEIGHT" \
        --data-dir "$work/data-idle-$run" --frame-stats "$work/idle-$run.json" --exit-after "$IDLE_SECONDS" \
        >"$work/idle-$run.log" 2>&1
    finish "$work/idle-$run.log"
    note_common game "$work/idle-$run.json" "$work/idle-$run.time"
    note game.playable "$(json_value "$work/idle-$run.json" firstPlayableSeconds)"

    echo "game, ${TYPING_SECONDS} s with typing"
    launch "$work/typing-$run.time" dotnet "$game_dll" --width "$WIDTH" --height "$HEIGHT" \
        --data-dir "$work/data-typing-$run" --frame-stats "$work/typing-$run.json" --exit-after "$TYPING_SECONDS" \
        >"$work/typing-$run.log" 2>&1
    window=$(wait_for_window "$launched")
    # Past the start-up cover; the typing stops a few seconds before the end so the last pops finish.
    sleep 2
    type_on "$window" $(($(date +%s) + TYPING_SECONDS - 5))
    finish "$work/typing-$run.log"
    json="$work/typing-$run.json"
    for key in frames gameMedianMs presentMedianMs animatedFrames animatedGameMedianMs animatedPresentMedianMs gameP99Ms; do
        note "typing.$key" "$(json_value "$json" "$key")"
    done
done

row() { printf '%-48s %12s %12s %14s\n' "$@"; }
delta() {
    awk -v a="$1" -v b="$2" -v format="$3" 'BEGIN { sub(/%/, "%+", format); if (a == "n/a" || b == "n/a") print "n/a"; else printf format, b - a }'
}
compare() {
    local label=$1 key=$2 format=$3 bare game
    bare=$(median "bare.$key" "$format")
    game=$(median "game.$key" "$format")
    row "$label" "$bare" "$game" "$(delta "$bare" "$game" "$format")"
}
single() { row "$1" "" "$(median "typing.$2" "$3")" ""; }

section "Medians of $RUNS runs, window ${WIDTH}x${HEIGHT}, DISPLAY=$DISPLAY"
row "" "bare window" "game" "game - bare"
compare "Main to first drawn frame (s)" first %.3f
row "Main to the board taking input (s)" "-" "$(median game.playable %.3f)" ""
compare "peak working set, own report (MB)" ws %.1f
compare "max resident set, /usr/bin/time (MB)" rss %.1f
compare "idle processor from 2 s (% of one core)" idle %.2f
echo
echo "While typing (q w e r t, Backspace x5, 0.3 s apart):"
single "frames drawn" frames %.0f
single "game work per frame, median (ms)" gameMedianMs %.2f
single "game work per frame, p99 (ms)" gameP99Ms %.2f
single "present per frame, median (ms)" presentMedianMs %.2f
single "frames with something moving" animatedFrames %.0f
single "  game work, median (ms)" animatedGameMedianMs %.2f
single "  present, median (ms)" animatedPresentMedianMs %.2f
