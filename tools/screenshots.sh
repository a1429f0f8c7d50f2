#!/usr/bin/env bash
# One picture of each main screen of the game per language, for a reviewer to look at side by side.
#
#   tools/screenshots.sh [-o DIR] [-d DEVICE] [LANGUAGE ...]
#
# LANGUAGE is a --language code (default: en tr de es fr pt-BR ru); DEVICE a --device profile
# (default phone). The pictures go to DIR (default screenshots/ in the repository, which git
# ignores) as <language>-<screen>.png. Each screen is reached as a player reaches it: the game runs
# in a real window under its own Xvfb, xdotool presses the keys and touches the screen, and F12 saves
# the frame. Needs xvfb-run and xdotool; the languages run side by side.
set -uo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"

# The runs, each a game started fresh, and the pictures each takes. The window is 540 x 960, half
# the phone's pixels, so a point of the reference layout (1080 x 1920) is at half its coordinates.
runs=(startup offline game simple adbreak tutorial coffee review lost fail win)
declare -A pictures=(
    [startup]="startup" [offline]="startup-offline" [game]="game settings" [simple]="settings-simple"
    [adbreak]="ad-break ad-interstitial" [tutorial]="coffee-tutorial coffee-tutorial-2"
    [coffee]="coffee-break ad-rewarded" [review]="review" [lost]="connection-lost" [fail]="fail" [win]="win"
)

# Inside the Xvfb of one language (the script runs itself there): the given runs, one after another.
one_language() {
    local lang="$1" out="$2" dll="$3" device="$4"
    shift 4
    local work pid="" window="" data="" shots=0
    work="$(mktemp -d -t gear-screenshots.XXXXXX)"

    start() { # start NAME ARGS...: a fresh data folder and the game's window
        data="$work/$1"
        shift
        mkdir -p "$data"
        dotnet "$dll" --window 540x960 --device "$device" --language "$lang" --data-dir "$data" --seed 1 "$@" >"$data/out.txt" 2>&1 &
        pid=$!
        window="$(timeout 30 xdotool search --sync --onlyvisible --pid "$pid" 2>/dev/null | head -n 1)"
        xdotool windowfocus --sync "$window" 2>/dev/null
        shots=0
    }

    ready() { # waits until the game scene is up with its ads loaded (the cards offer one)
        for _ in $(seq 1 300); do
            grep -q "loaded sandbox-rewarded" "$data/engine.log" 2>/dev/null && return 0
            sleep 0.1
        done
        echo "$lang: the game scene did not come up (see $data/out.txt)" >&2
    }

    key() { xdotool keydown "$1" sleep 0.1 keyup "$1"; }

    touch_at() { xdotool mousemove --window "$window" "$1" "$2" mousedown 1 sleep 0.1 mouseup 1; }

    snap() { # snap SCREEN: F12, then the saved frame under its name
        xdotool keydown F12 sleep 0.05 keyup F12
        for _ in $(seq 1 100); do
            local saved
            saved="$(find "$data/screenshots" -name '*.png' 2>/dev/null | head -n 1)"
            if [ -n "$saved" ]; then
                mv "$saved" "$out/$lang-$1.png"
                return 0
            fi
            sleep 0.1
        done
        echo "$lang: no picture of $1 (see $data/out.txt)" >&2
    }

    stop() { # a job started by a script ignores Ctrl+C, so it is ended the plain way
        kill "$pid" 2>/dev/null
        wait "$pid" 2>/dev/null
    }

    for run in "$@"; do
        case "$run" in
            startup) # while the remote configuration takes its time
                start startup --remote-service fetchDelay=20
                sleep 4; snap startup ;;
            offline)
                start offline --offline
                sleep 4; snap startup-offline ;;
            game) # the cards, then Esc opens the settings panel
                start game --scene Main
                ready; sleep 1.5; snap game
                key Escape; sleep 0.8; snap settings ;;
            simple)
                start simple --scene Main --settings-panel simple
                ready; sleep 1; key Escape; sleep 0.5; snap settings-simple ;;
            adbreak) # Enter touches TAP TO PLAY; the bar shows in the last 5 seconds, then the interstitial
                start adbreak --remote interstitial_time=7
                ready; sleep 1.5; key Return; sleep 3.5; snap ad-break
                sleep 5; snap ad-interstitial ;;
            tutorial) # the first coffee break with the rewarded button, then the tutorial's second panel
                start tutorial --remote interstitial_time=2,coffee_break_panel_status=true,coffee_break_rw_button_status=true
                ready; sleep 1.5; key Return; sleep 3; snap coffee-tutorial
                touch_at 270 480; sleep 0.6; snap coffee-tutorial-2 ;;
            coffee) # the panel itself, and the rewarded video its button shows
                start coffee --remote interstitial_time=2,coffee_break_panel_status=true,coffee_break_rw_button_status=true,coffee_break_loading_bar_status=true
                ready; sleep 1.5; key Return; sleep 3.5; snap coffee-break
                touch_at 270 765; sleep 1.5; snap ad-rewarded ;;
            review)
                start review --remote rate_us_request=2,interstitial_active=false
                ready; sleep 1.5; key Return; sleep 4; snap review ;;
            lost) # F8 cuts the sandbox network; the next check (every 5 seconds) brings the panel
                start lost --remote interstitial_active=false
                ready; sleep 1.5; key Return; sleep 0.5; key F8; sleep 7; snap connection-lost ;;
            fail) # standing still collects nothing: the level fails when the countdown ends
                start fail --remote interstitial_active=false,rate_us_request=999
                ready; sleep 1.5; key Return; sleep 18; snap fail ;;
            win) # the built-in player wins the first level; the picture is taken as it is won
                start win --autoplay --remote interstitial_active=false,rate_us_request=999
                for _ in $(seq 1 600); do
                    grep -q '"level_completed"' "$data/analytics/social.jsonl" 2>/dev/null && break
                    sleep 0.1
                done
                sleep 0.4; snap win ;;
        esac
        stop
    done

    rm -rf "$work"
}

if [ "${1:-}" = "--one-language" ]; then
    shift
    one_language "$@"
    exit 0
fi

out="$root/screenshots"
device="phone"
while getopts "o:d:h" opt; do
    case "$opt" in
        o) out="$OPTARG" ;;
        d) device="$OPTARG" ;;
        *) sed -n '2,10p' "$0" | sed 's/^# \{0,1\}//'; exit 2 ;;
    esac
done
shift $((OPTIND - 1))
languages=("$@")
[ ${#languages[@]} -gt 0 ] || languages=(en tr de es fr pt-BR ru)

for tool in xvfb-run xdotool; do
    command -v "$tool" >/dev/null || { echo "screenshots.sh needs $tool" >&2; exit 1; }
done

mkdir -p "$out"
out="$(cd "$out" && pwd)"
echo "Building the game..."
dotnet build "$root/src/Desktop" -c Release -v quiet -nologo >/dev/null || exit 1
dll="$root/src/Desktop/bin/Release/net10.0/gear-gun.dll"
[ -f "$dll" ] || { echo "screenshots.sh: the build left no $dll" >&2; exit 1; }

# The runs of a language whose pictures are not all there.
missing() {
    local lang="$1" run picture
    for run in "${runs[@]}"; do
        for picture in ${pictures[$run]}; do
            if [ ! -s "$out/$lang-$picture.png" ]; then
                echo "$run"
                break
            fi
        done
    done
}

for lang in "${languages[@]}"; do
    rm -f "$out/$lang"-*.png
done

# An X server can go away under a run (another one taking its number): a run whose pictures are
# missing is tried again, in an X server of its own, twice at most.
for attempt in 1 2 3; do
    for lang in "${languages[@]}"; do
        todo=$(missing "$lang")
        [ -n "$todo" ] || continue
        [ "$attempt" -eq 1 ] || echo "$lang: again: $(echo $todo)"
        # shellcheck disable=SC2086
        xvfb-run -a -s "-screen 0 1280x1024x24" "$0" --one-language "$lang" "$out" "$dll" "$device" $todo &
        sleep 2 # one X server at a time picks its number
    done
    wait
done

status=0
for lang in "${languages[@]}"; do
    todo=$(missing "$lang")
    if [ -n "$todo" ]; then
        echo "$lang: no pictures from: $(echo $todo)" >&2
        status=1
    fi
done
echo "Pictures in $out"
exit $status
