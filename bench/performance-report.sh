#!/usr/bin/env bash
# The game's performance report: the published game (NativeAOT, linux-x64) against the bare
# Raylib-cs window published the same way (bench/BareWindow), interleaved round by round, with
# the median and range of RUNS rounds and each target beside its figure. Everything is measured
# from outside the processes:
#
# - start to a typed letter on the board: bench/FirstPaint starts the game, watches the X
#   server's damage reports, sends С (the s key) through XTEST at the game's first paint and
#   stops at the first paint that shows the letter's ink on the first tile; the bare window's
#   figure is its first paint of its drawn frame;
# - memory: Pss_Anon from /proc/PID/smaps_rollup 10 s after the start, on the board;
# - processor: the run time of the process's threads from /proc/PID/task/*/schedstat (in
#   nanoseconds, where /proc/PID/stat counts hundredths of a second), over windows that start
#   after the start-up and after every click, so that no start-up work or hover falls in them;
# - the frame cadence while rows flip: the game's own frame statistics (--frame-stats).
#
# Each screen is an Xvfb server of its own: the default window on 1366x768, 1920x1080 and
# 2560x1440 screens, and windows asked for at 540x960 and 1080x1920 on a 1200x2000 screen. The
# programs run pinned to CPUS, the X servers to XCPUS. With SOAK_MINUTES above 0 a soak runs
# beside the rounds, on a server and cores of its own (SOAK_CPUS): random play for that long,
# Pss_Anon read every half minute.
#
#   bash bench/performance-report.sh      (RUNS=5, CPUS=0-1, XCPUS=2,
#                                          SOAK_MINUTES=10, SOAK_CPUS=3-4, SCREENS=all five)
#
# Run as root, the programs run as nobody (PLAYER_UID), from copies in the report's own folder,
# with a home there and Mesa's shader cache in it: a player is not root, and Xlib keeps its
# compiled compose table (the game's x11-compose-cache) for a user's programs only.
#
# PARALLEL=1 runs the screens side by side, each on its own cores from LANE_CPUS (a list, one
# set a screen): faster, at the price of the screens sharing the machine's memory bandwidth.
set -euo pipefail

RUNS=${RUNS:-5}
CPUS=${CPUS:-0-1}
XCPUS=${XCPUS:-2}
SOAK_MINUTES=${SOAK_MINUTES:-10}
SOAK_CPUS=${SOAK_CPUS:-3-4}
PARALLEL=${PARALLEL:-0}
LANE_CPUS=${LANE_CPUS:-0-1 3-4 6-7 9-10 12-13}
SCREENS=${SCREENS:-1366x768 1920x1080 2560x1440 540x960 1080x1920}
BENCHMARKS=${BENCHMARKS:-1}
root=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)

for tool in Xvfb xdotool taskset awk; do
    command -v "$tool" >/dev/null || { echo "Needs $tool (Debian: xvfb, xdotool, util-linux, gawk or mawk)." >&2; exit 1; }
done

work=$(mktemp -d "${TMPDIR:-/tmp}/zelmar-report.XXXXXX")
cleanup() {
    # Only the processes this script started: the X servers, and the programs on them.
    for pid_file in "$work"/*.pids; do
        [[ -e "$pid_file" ]] || continue
        while read -r pid; do kill "$pid" 2>/dev/null || true; done <"$pid_file"
    done
    rm -rf "$work"
}
trap cleanup EXIT
section() { printf '\n==== %s ====\n' "$1"; }

section "Publishing the game and the bare window (linux-x64, NativeAOT)"
# GAME and BARE name programs published earlier instead, to compare builds.
if [[ -z "${GAME:-}" ]]; then
    dotnet publish "$root/src/Zelmar.Desktop" -p:PublishProfile=linux-x64 -p:NuGetLockFilePath=obj/release.packages.lock.json -nologo >"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 1; }
fi
if [[ -z "${BARE:-}" ]]; then
    dotnet publish "$root/bench/BareWindow" -p:PublishProfile=linux-x64 -p:NuGetLockFilePath=obj/release.packages.lock.json -nologo >"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 1; }
fi
dotnet build "$root/bench/FirstPaint" -c Release -nologo >"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 1; }
game=${GAME:-$root/artifacts/publish/linux-x64/Zelmar.Desktop}
bare=${BARE:-$root/artifacts/publish/bare-linux-x64/BareWindow}
first_paint="$root/bench/FirstPaint/bin/Release/net10.0/FirstPaint"
# A player's account for the programs: the user running the report, or nobody for root.
player=()
if [[ $(id -u) == 0 ]]; then
    uid=${PLAYER_UID:-65534}
    mkdir -p "$work/home/.cache" "$work/programs"
    cp -a "$(dirname "$game")" "$work/programs/game"
    cp -a "$(dirname "$bare")" "$work/programs/bare"
    game="$work/programs/game/$(basename "$game")"
    bare="$work/programs/bare/$(basename "$bare")"
    chown -R "$uid:$uid" "$work"
    chmod 755 "$work"
    player=(setpriv "--reuid=$uid" "--regid=$uid" --clear-groups env "HOME=$work/home" "XDG_CACHE_HOME=$work/home/.cache")
fi
echo "game: $game"
echo "bare: $bare"
echo "programs run as: $([[ ${#player[@]} -gt 0 ]] && echo "uid $uid, home $work/home" || id -un)"
echo "load before the run: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores"

# A returning player (stored id, so no welcome panel): on 20.1.2022 the daily board waits for
# its word (ПУДЕР); on 24.12.2026 the day's word is solved and the game-choice panel shows.
returning() {
    local folder=$1 day=$2 solved=$3
    rm -rf "$folder"
    mkdir -p "$folder"
    [[ ${#player[@]} -gt 0 ]] && chown "$uid:$uid" "$folder"
    cat >"$folder/progress.json" <<JSON
{ "userId": "8d6f3c1e-2b4a-4c5d-9e7f-0a1b2c3d4e5f", "puzzleDate": "$day", "dailyWordSolved": $solved,
  "remainingFreePracticeGamesToday": 3, "remainingAdsPracticeMatchToday": 5,
  "remainingFreeCreateWordGamesToday": 2, "remainingAdsCreateWordGamesToday": 5 }
JSON
}
board_day=(--now 2022-01-20T12:00:00)
choice_day=(--now 2026-12-24T12:00:00)

now() { date +%s.%N; }
json_value() { grep -o "\"$2\": *[^,}]*" "$1" 2>/dev/null | head -n1 | sed 's/^[^:]*: *//' | tr -d ' \r\n' || true; }
# The run time of every thread of a process, in nanoseconds, one "thread nanoseconds" a line.
thread_times() { for f in /proc/"$1"/task/*/schedstat; do t=${f%/schedstat}; echo "${t##*/} $(cut -d' ' -f1 "$f" 2>/dev/null || echo 0)"; done 2>/dev/null; }
# Processor use of a process over a stretch, in % of one core: what each thread ran meanwhile
# (a thread that ended in the stretch is left out, one that began counts whole).
cpu_over() {
    local pid=$1 seconds=$2 before after t0 t1
    before=$(thread_times "$pid"); t0=$(now)
    sleep "$seconds"
    after=$(thread_times "$pid"); t1=$(now)
    awk -v t0="$t0" -v t1="$t1" 'NR == FNR { was[$1] = $2; next } { total += $2 - ($1 in was ? was[$1] : 0) }
        END { printf "%.3f", 100 * total / 1e9 / (t1 - t0) }' <(echo "$before") <(echo "$after")
}
pss_anon() { awk '$1 == "Pss_Anon:" { printf "%.1f", $2 / 1024 }' "/proc/$1/smaps_rollup"; }
# Sleeps until SECONDS after the moment T0.
sleep_until() { local s; s=$(awk -v t0="$1" -v s="$2" -v n="$(now)" 'BEGIN { d = t0 + s - n; print (d > 0 ? d : 0) }'); sleep "$s"; }

# An X server of a screen's size on a free number, started one at a time; sets server.
start_server() {
    local screen=$1 pids=$2 number
    for number in $(seq 90 189); do
        [[ -e /tmp/.X11-unix/X$number || -e /tmp/.X$number-lock ]] && continue
        taskset -c "$XCPUS" Xvfb ":$number" -screen 0 "${screen}x24" -nolisten tcp -noreset >/dev/null 2>&1 &
        echo $! >>"$pids"
        for _ in $(seq 100); do [[ -e /tmp/.X11-unix/X$number ]] && break; sleep 0.05; done
        kill -0 $! 2>/dev/null && { server=:$number; return 0; }
    done
    echo "No X server could be started." >&2
    exit 1
}

# The window a screen gets: asked for (540x960, 1080x1920) or, on a whole screen, the game's
# default of 86 % of the screen's height in its 9:16 shape, which the bare window is given too.
window_for() {
    local screen=$1 width=${1%x*} height=${1#*x}
    case $screen in
        540x960 | 1080x1920) echo "1200x2000 $width $height asked" ;;
        *) awk -v w="$width" -v h="$height" 'BEGIN { y = int(h * 0.86); if (y < 480) y = 480; if (y > 1600) y = 1600; printf "%s %d %d default\n", w "x" h, int(y * 1080 / 1920), y }' ;;
    esac
}

# A point of the 1080x1920 canvas in the window, as the game fits it: "x y".
at_canvas() { awk -v w="$1" -v h="$2" -v x="$3" -v y="$4" 'BEGIN { s = (w / 1080 < h / 1920) ? w / 1080 : h / 1920; printf "%d %d", w / 2 + (x - 540) * s, h / 2 + (y - 960) * s }'; }

# Starts a program under bench/FirstPaint and waits for its line of JSON; the program runs on
# (writing to the same file, which is why the line is not read through a pipe).
watched() {
    local file=$1
    shift
    : >"$file"
    taskset -c "$cpus" "$first_paint" "$@" >"$file" 2>/dev/null &
    while ! grep -q firstPaintSeconds "$file" 2>/dev/null; do
        kill -0 $! 2>/dev/null || break
        sleep 0.05
    done
    grep -m1 firstPaintSeconds "$file" || true
}

click() { xdotool mousemove --window "$1" "$2" "$3" click 1; }
window_of() {
    local pid=$1 window=""
    for _ in $(seq 150); do
        window=$(xdotool search --onlyvisible --pid "$pid" --name 'Зелмар' 2>/dev/null | head -n1 || true)
        [[ -n "$window" ]] && { echo "$window"; return 0; }
        sleep 0.1
    done
    echo "No game window appeared." >&2
    return 1
}

# One round on one screen: the bare window polling and waiting, the board, then the panels.
round() {
    local screen=$1 cpus=$2 out=$3 pids=$4 window_line size_args width height t0 line pid ink
    window_line=$(window_for "$screen")
    read -r _ width height kind <<<"$window_line"
    size_args=(--width "$width" --height "$height")
    [[ $kind == default ]] && size_args=()
    note() { echo "$1 ${2:-null}" >>"$out"; }

    for variant in poll wait; do
        local extra=()
        [[ $variant == wait ]] && extra=(--wait-events)
        t0=$(now)
        line=$(watched "$out.line" --until-pixel 10 10 f5f5f5 -- "${player[@]}" "$bare" --width "$width" --height "$height" --exit-after 15 "${extra[@]}")
        pid=$(json_value <(echo "$line") pid)
        echo "$pid" >>"$pids"
        [[ $variant == poll ]] && note bare.start "$(json_value <(echo "$line") pixelSeconds)"
        at_rest "$pid" "$t0" "bare.$variant"
        wait_gone "$pid"
    done

    # The board: a letter typed at the first paint, memory at 10 s, rest, then three rows flip.
    returning "$out.board" 20.1.2022 0
    read -r ink_x ink_y <<<"$(at_canvas "$width" "$height" 155 355)"
    ink=$(awk -v w="$width" -v h="$height" 'BEGIN { s = (w / 1080 < h / 1920) ? w / 1080 : h / 1920; n = int(100 * s * s); printf "%d %d", 100 * s, (n < 6 ? 6 : n) }')
    read -r ink_side ink_count <<<"$ink"
    # The game's first start, in a new data folder, where the display check probes the driver
    # and Xlib compiles its compose table; then the board is put back as it was, beside what
    # that start left for the next (the checked display, the compose table, the window's
    # place, the settings), and the figures below are a returning player's start.
    line=$(watched "$out.line" --type s --until-ink "$ink_x" "$ink_y" "$ink_side" "$ink_side" 323232 "$ink_count" -- \
        "${player[@]}" "$game" "${size_args[@]}" --data-dir "$out.board" "${board_day[@]}" --exit-after 3)
    pid=$(json_value <(echo "$line") pid)
    echo "$pid" >>"$pids"
    note game.new.typed "$(json_value <(echo "$line") typedSeconds)"
    wait_gone "$pid"
    rm -rf "$out.kept"
    mv "$out.board" "$out.kept"
    returning "$out.board" 20.1.2022 0
    for kept in opengl-checked x11-compose-cache window.json settings-cache.json; do
        if [[ -e "$out.kept/$kept" ]]; then mv "$out.kept/$kept" "$out.board/"; fi
    done
    t0=$(now)
    line=$(watched "$out.line" --type s --until-ink "$ink_x" "$ink_y" "$ink_side" "$ink_side" 323232 "$ink_count" -- \
        "${player[@]}" "$game" "${size_args[@]}" --data-dir "$out.board" "${board_day[@]}" --frame-stats "$out.stats.json" --exit-after 34)
    pid=$(json_value <(echo "$line") pid)
    echo "$pid" >>"$pids"
    note game.first "$(json_value <(echo "$line") firstPaintSeconds)"
    note game.typed "$(json_value <(echo "$line") typedSeconds)"
    at_rest "$pid" "$t0" game.board
    # The first letter is on the board already.
    for word in "l a m a" "v o t k a" "g r u p a"; do
        for key in $word Return; do xdotool key --clearmodifiers "$key"; sleep 0.1; done
        note game.flip "$(cpu_over "$pid" 2.5)"
        sleep 1
    done
    wait_gone "$pid"
    note game.interval "$(json_value "$out.stats.json" animatedIntervalMedianMs)"
    note game.interval95 "$(json_value "$out.stats.json" animatedIntervalP95Ms)"
    rm -f "$out.stats.json"

    local panel
    for panel in choice statistics information options; do
        returning "$out.rest" 24.12.2026 1
        t0=$(now)
        taskset -c "$cpus" "${player[@]}" "$game" "${size_args[@]}" --data-dir "$out.rest" "${choice_day[@]}" --exit-after 21 >/dev/null 2>&1 &
        pid=$!
        echo "$pid" >>"$pids"
        local window
        window=$(window_of "$pid")
        sleep 2.5
        case $panel in
            statistics) click "$window" $(at_canvas "$width" "$height" 1013 123) ;;
            information) click "$window" $(at_canvas "$width" "$height" 66 123) ;;
            options) click "$window" $(at_canvas "$width" "$height" 908 123) ;;
        esac
        # The pointer leaves the window, so that no hover falls in the measured stretch.
        xdotool mousemove 0 0 2>/dev/null || true
        [[ $kind == asked ]] && xdotool mousemove 1199 1999
        # The resting game-choice panel plays its watch-ad hint every 10 s from the start:
        # the stretch lies between two.
        sleep_until "$t0" 11.5
        note "game.rest.$panel" "$(cpu_over "$pid" 8)"
        wait "$pid" || true
    done
}

# Processor use from 3 s to 13 s after the start T0, and Pss_Anon at 10 s.
at_rest() {
    local pid=$1 t0=$2 name=$3 before
    sleep_until "$t0" 3
    before=$(cpu_over "$pid" 7)
    note "$name.anon" "$(pss_anon "$pid")"
    note "$name.idle" "$(awk -v a="$before" -v b="$(cpu_over "$pid" 3)" 'BEGIN { printf "%.3f", (7 * a + 3 * b) / 10 }')"
}

# The median of the soak's readings at rest from minute FROM to before minute TO.
rest_median() {
    awk -v a="$1" -v b="$2" '$1 == "soak.anon" && $2 >= a && $2 < b { print $3 }' "$work/soak.samples" | sort -n |
        awk '{ v[NR] = $1 } END { if (NR) printf "%.1f", NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'
}

wait_gone() { while kill -0 "$1" 2>/dev/null; do sleep 0.1; done; }

# Every round of one screen, on its own X server.
lane() {
    local screen=$1 cpus=$2 out=$3 pids=$4
    DISPLAY=$5
    export DISPLAY
    for run in $(seq "$RUNS"); do
        echo "screen $screen: round $run of $RUNS"
        round "$screen" "$cpus" "$out" "$pids"
    done
}

# Random play for SOAK_MINUTES: letters, Enter, Backspace and clicks anywhere on the canvas,
# memory read every half minute, in play and again after six seconds without input, when the
# game has come to rest (what it keeps, rather than what its last frames had in hand).
soak() {
    local out=$1 pids=$2 pid window t0
    DISPLAY=$3
    export DISPLAY
    returning "$work/soak" 20.1.2022 0
    taskset -c "$SOAK_CPUS" "${player[@]}" "$game" --width 1080 --height 1920 --data-dir "$work/soak" --exit-after $((SOAK_MINUTES * 60 + 30)) >/dev/null 2>&1 &
    pid=$!
    echo "$pid" >>"$pids"
    window=$(window_of "$pid")
    xdotool windowfocus "$window" 2>/dev/null || true
    t0=$(now)
    local letters=(q w e r t z u i o p a s d f g h j k l c v b n m y x) next=0 elapsed in_play
    RANDOM=22
    while :; do
        elapsed=$(awk -v t0="$t0" -v n="$(now)" 'BEGIN { print n - t0 }')
        awk -v e="$elapsed" -v m="$SOAK_MINUTES" 'BEGIN { exit !(e >= m * 60) }' && break
        if awk -v e="$elapsed" -v n="$next" 'BEGIN { exit !(e >= n) }'; then
            in_play=$(pss_anon "$pid")
            sleep 6
            echo "soak.anon $(awk -v e="$elapsed" 'BEGIN { printf "%.1f", e / 60 }') $(pss_anon "$pid") $in_play" >>"$out"
            next=$((next + 30))
        fi
        case $((RANDOM % 10)) in
            0) click "$window" $((RANDOM % 1080)) $((RANDOM % 1920)) ;;
            1) xdotool key --clearmodifiers Return ;;
            2) xdotool key --clearmodifiers BackSpace ;;
            *) xdotool key --clearmodifiers "${letters[RANDOM % ${#letters[@]}]}" ;;
        esac
        sleep 0.15
    done
    in_play=$(pss_anon "$pid")
    sleep 6
    echo "soak.anon $SOAK_MINUTES $(pss_anon "$pid") $in_play" >>"$out"
    kill -TERM "$pid" 2>/dev/null || true
    wait "$pid" || true
}

section "Rounds"
soak_pid=""
if ((SOAK_MINUTES > 0)); then
    start_server 1200x2000 "$work/soak.pids"
    soak "$work/soak.samples" "$work/soak.pids" "$server" &
    soak_pid=$!
fi
lanes=()
index=0
read -r -a lane_cpus <<<"$LANE_CPUS"
for screen in $SCREENS; do
    out="$work/lane.$screen"
    start_server "$(window_for "$screen" | cut -d' ' -f1)" "$out.pids"
    if [[ $PARALLEL == 1 ]]; then
        lane "$screen" "${lane_cpus[index % ${#lane_cpus[@]}]}" "$out.samples" "$out.pids" "$server" &
        lanes+=($!)
    else
        lane "$screen" "$CPUS" "$out.samples" "$out.pids" "$server"
    fi
    index=$((index + 1))
done
for pid in "${lanes[@]}"; do wait "$pid"; done
[[ -n "$soak_pid" ]] && wait "$soak_pid"
echo "load after the run: $(cut -d' ' -f1-3 /proc/loadavg)"

# Median and range of a figure's samples on a screen.
stat() {
    awk -v key="$2" -v f="${3:-%.3f}" '$1 == key && $2 != "null" && $2 != "" { v[n++] = $2 + 0 }
        END {
            if (n == 0) { print "n/a"; exit }
            for (i = 0; i < n; i++) for (j = i + 1; j < n; j++) if (v[j] < v[i]) { t = v[i]; v[i] = v[j]; v[j] = t }
            m = (n % 2) ? v[(n - 1) / 2] : (v[n / 2 - 1] + v[n / 2]) / 2
            printf f " (" f "–" f ")", m, v[0], v[n - 1]
        }' "$1"
}
median() { stat "$@" | awk '{ print $1 }'; }
verdict() { awk -v a="$1" -v b="$2" 'BEGIN { if (a == "n/a" || a == "" || b == "n/a") print "n/a"; else print (a + 0 <= b + 0 ? "met" : "MISSED") }'; }
diff_of() { awk -v a="$1" -v b="$2" -v f="${3:-%+.3f}" 'BEGIN { if (a == "n/a" || b == "n/a") print "n/a"; else printf f, b - a }'; }

section "Report: medians (range) of $RUNS interleaved rounds, Xvfb + Mesa llvmpipe, programs pinned to ${CPUS} (PARALLEL=$PARALLEL: ${LANE_CPUS})"
for screen in $SCREENS; do
    f="$work/lane.$screen.samples"
    read -r _ width height kind <<<"$(window_for "$screen")"
    label="$screen screen, default window ${width}x${height}"
    [[ $kind == asked ]] && label="window ${width}x${height}"
    echo
    echo "### $label"
    echo
    echo "| Figure | Bare window | Game | Target | |"
    echo "| --- | --- | --- | --- | --- |"
    bs=$(median "$f" bare.start); gt=$(median "$f" game.typed)
    gap=$(diff_of "$bs" "$gt")
    printf '| %s | %s | %s | %s | %s |\n' "Start to the drawn frame / a letter typed at the first paint on the board (s), a returning player" "$(stat "$f" bare.start)" "$(stat "$f" game.typed)" "bare + 0.030 ($gap; the game's first paint $(median "$f" game.first))" "$(verdict "$gap" 0.030)"
    printf '| %s | %s | %s | %s | %s |\n' "The same, the game's first start in a new data folder" "" "$(stat "$f" game.new.typed)" "($(diff_of "$bs" "$(median "$f" game.new.typed)"))" ""
    ba=$(median "$f" bare.poll.anon %.1f); ga=$(median "$f" game.board.anon %.1f)
    printf '| %s | %s | %s | %s | %s |\n' "Pss_Anon at 10 s (MiB), the board" "$(stat "$f" bare.poll.anon %.1f)" "$(stat "$f" game.board.anon %.1f)" "bare + 15 ($(diff_of "$ba" "$ga" %+.1f))" "$(verdict "$(diff_of "$ba" "$ga" %.1f)" 15)"
    printf '| %s | %s | %s | %s | %s |\n' "Processor at rest (% of a core): bare window polling / waiting for events" "$(stat "$f" bare.poll.idle %.2f)" "" "" ""
    printf '| %s | %s | %s | %s | %s |\n' "" "$(stat "$f" bare.wait.idle %.2f)" "" "" ""
    printf '| %s | %s | %s | %s | %s |\n' "Processor at rest: the board" "" "$(stat "$f" game.board.idle %.2f)" "≤ 0.15" "$(verdict "$(median "$f" game.board.idle)" 0.15)"
    for panel in choice statistics information options; do
        what="the game-choice panel, its countdown ticking"
        [[ $panel != choice ]] && what="the $panel panel over it, the countdown covered"
        printf '| %s | %s | %s | %s | %s |\n' "Processor at rest: $what" "" "$(stat "$f" "game.rest.$panel" %.2f)" "≤ 0.3" "$(verdict "$(median "$f" "game.rest.$panel")" 0.3)"
    done
    printf '| %s | %s | %s | %s | %s |\n' "Processor while a row flips (% of a core)" "" "$(stat "$f" game.flip %.1f)" "≤ 10, frames 16.7 ms apart (median $(median "$f" game.interval %.2f) ms, p95 $(median "$f" game.interval95 %.2f) ms)" "$(verdict "$(median "$f" game.flip)" 10)"
done

if ((SOAK_MINUTES > 0)); then
    section "Soak: $SOAK_MINUTES minutes of random play at 1080x1920 (Pss_Anon, MiB, every half minute: at rest / in play)"
    awk '$1 == "soak.anon" { printf "%s min: %s / %s\n", $2, $3, $4 }' "$work/soak.samples"
    # The slopes from minute 3 on, by least squares.
    for column in 3 4; do
        awk -v c="$column" '$1 == "soak.anon" && $2 >= 3 { n++; sx += $2; sy += $c; sxy += $2 * $c; sxx += $2 * $2 }
            END { if (n > 1) printf "growth from minute 3, %s: %+.2f MiB a minute (target: none once warm)\n", (c == 3 ? "at rest" : "in play"), (n * sxy - sx * sy) / (n * sxx - sx * sx) }' "$work/soak.samples"
    done
    # A level that only wanders (what the driver holds for the last frames differs by a few of
    # its blocks from one rest to the next) can tilt a short slope: the two halves' medians and
    # the range from minute 3 tell wandering from growth.
    half=$(awk -v m="$SOAK_MINUTES" 'BEGIN { print (3 + m) / 2 }')
    first=$(rest_median 3 "$half")
    second=$(rest_median "$half" "$SOAK_MINUTES.01")
    printf 'at rest, median of minutes 3-%s: %s MiB; of minutes %s-%s: %s MiB (%+.1f); range from minute 3: %s\n' \
        "$half" "$first" "$half" "$SOAK_MINUTES" "$second" "$(awk -v a="$first" -v b="$second" 'BEGIN { print b - a }')" \
        "$(awk '$1 == "soak.anon" && $2 >= 3 { if (lo == "" || $3 < lo) lo = $3; if ($3 > hi) hi = $3 } END { print lo "-" hi " MiB" }' "$work/soak.samples")"
fi

if [[ "$BENCHMARKS" == 1 ]]; then
    section "Benchmarks"
    dotnet run -c Release --project "$root/bench/Zelmar.Benchmarks" -- --filter '*' --job short \
        2>&1 | grep -E '^\|' | grep -v -- '-----'
fi
