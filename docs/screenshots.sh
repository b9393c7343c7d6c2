#!/usr/bin/env bash
# Takes the README's four pictures by playing the game under Xvfb with input scripts:
#   docs/title.png       the title screen (second start: language chosen, splash skipped)
#   docs/nightvision.png the first chapter through the night-vision camera
#   docs/hunter.png      The Tunnels: walking up the tunnel until the hunter is a few steps away
#   docs/battle.png      The Keeper: down the stair, through the gate, the fighter facing the Keeper
# The game runs in real time, so a very loaded machine can shift the moments a little: look at the pictures.
# Needs the .NET SDK, xvfb-run and ImageMagick's convert (the pictures are cut to 256 colours to stay small).
# Usage: docs/screenshots.sh [output folder, default docs]
set -euo pipefail
cd "$(dirname "$0")/.."
out="$(realpath -m "${1:-docs}")"
mkdir -p "$out"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

dotnet build src/Desktop -c Release -v q -nologo >/dev/null
game="src/Desktop/bin/Release/net10.0/Nightlens.Desktop.dll"
data="$work/data"

play() { # play SCRIPT-NAME ARGS...: runs the game at 960x540 with the script $work/SCRIPT-NAME.txt
    local script="$work/$1.txt"
    shift
    xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$game" --width 960 --height 540 --mute --no-update-check \
        --data-dir "$data" --input "$script" "$@" >"$work/run.log" 2>&1 || { cat "$work/run.log"; exit 1; }
}

shrink() { # shrink NAME: the raw picture to a 256-colour PNG in the output folder
    convert "$work/$1.png" -strip -dither FloydSteinberg -colors 256 -define png:compression-level=9 "$out/$1.png"
    echo "$out/$1.png: $(stat -c %s "$out/$1.png") bytes"
}

# First start: the language (the first key gives English the focus, the second chooses it), past the notice
# about flashing lights (down to Continue); the maker's message goes by itself.
cat >"$work/first.txt" <<SCRIPT
at 3s press Enter
at 3.5s press Enter
at 4.5s press Down
at 4.8s press Enter
at 9s quit
SCRIPT
play first --scene MainMenu

# Second start: a key skips the splash pictures (Shift, so that no menu button is chosen).
cat >"$work/title.txt" <<SCRIPT
at 1.5s press LeftShift
at 5s screenshot $work/title.png
at 5.3s quit
SCRIPT
play title --scene MainMenu
shrink title

# Lights Out: skip the opening (Space), switch the night vision on (N).
cat >"$work/nightvision.txt" <<SCRIPT
at 0.3s press Space
at 2.5s press N
at 4s screenshot $work/nightvision.png
at 4.3s quit
SCRIPT
play nightvision --scene "Chapter 0_0"
shrink nightvision

# The Tunnels: the hunter comes down Tunnel A towards a player who keeps walking north; stop just before it
# touches (standing still, it loses interest).
cat >"$work/hunter.txt" <<SCRIPT
at 0.3s press Space
at 2.2s press N
at 2.5s hold W for 18.3s
at 21.3s screenshot $work/hunter.png
at 21.6s quit
SCRIPT
play hunter --scene "Chapter 1_0"
shrink hunter

# The Keeper: down the stair to the gate, E opens it, the fighter walks in and attacks.
cat >"$work/battle.txt" <<SCRIPT
at 0.2s press Space
at 1.5s hold W for 9.5s
at 11.2s press E
at 19s hold W for 2s
at 21s hold F for 2.5s
at 22.8s screenshot $work/battle.png
at 23.1s quit
SCRIPT
play battle --scene "Chapter 2_0"
shrink battle
