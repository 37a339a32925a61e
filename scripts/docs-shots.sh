#!/usr/bin/env bash
# The pictures under docs/: the HUD at 4:3 and 21:9 (and the other window sizes into a folder of your choice), the
# cockpit, every car in the showroom, a menu with the keyboard focus and the key bindings. Runs the game in a real
# window under Xvfb. Usage: scripts/docs-shots.sh [OUT]  (OUT defaults to docs/; the extra HUD sizes go to OUT too).
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-docs}
mkdir -p "$out"
work=$(mktemp -d)
dotnet build src/Desktop -c Release -v q -nologo >/dev/null
exe=src/Desktop/bin/Release/net10.0/DrivingSchool

shot() { # name, window size, script text, extra options...
  local name=$1 size=$2 text=$3
  shift 3
  printf '%s\n' "$text" | sed "s#OUT/#$out/#" > "$work/$name.txt"
  xvfb-run -a -s "-screen 0 2560x1440x24" "$exe" --window-size "$size" --prefs "$work/$name-prefs.json" "$@" \
    --script "$work/$name.txt" >"$work/$name.log" 2>&1 || { cat "$work/$name.log"; exit 1; }
}

# In a lesson on the careful autopilot; a key press makes the keyboard the player's device, so the HUD is the
# keyboard player's (touch controls hidden, key hints shown). The -touch picture keeps the touch controls.
lesson="waitfor PauseBtn
key F2
wait 7
key E
wait 0.2
screenshot OUT/NAME.png
quit"
for size in 800x600 1280x1024 1280x720 2560x1080 2560x1440; do
  name=hud-$size
  case $size in 800x600) name=hud-4x3 ;; 2560x1080) name=hud-21x9 ;; esac
  shot "$name" "$size" "${lesson//NAME/$name}" --level 1 --autoplay careful
done
shot hud-4x3-touch 800x600 "waitfor PauseBtn
wait 7
screenshot OUT/hud-4x3-touch.png
quit" --level 1 --autoplay careful

shot cockpit 1280x720 "waitfor PauseBtn
wait 6
key C
hold D 0.5
screenshot OUT/cockpit.png
quit" --level 1 --autoplay careful

shot cars 1280x720 "waitfor PlayBtn
click CharacterSelectionBtn
wait 2
screenshot OUT/car-sparrow.png
click RightBtn
wait 2
screenshot OUT/car-wren.png
click RightBtn
wait 5
screenshot OUT/car-heron.png
click RightBtn
wait 2
screenshot OUT/car-falcon.png
quit"

shot menus 1280x720 "waitfor PlayBtn
key DOWN
key RIGHT
wait 0.3
screenshot OUT/menu-focus.png
key ENTER
wait 0.5
click KeyBindingsBtn
wait 0.3
key DOWN
key RIGHT
key RIGHT
key ENTER
key E
wait 0.3
screenshot OUT/settings-keys.png
quit"
echo "docs-shots: pictures in $out"
