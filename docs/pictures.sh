#!/usr/bin/env bash
# Takes the README's pictures of play and of every window, each at 540 × 960 (docs/NAME.png) and at 1280 × 720
# (docs/NAME-landscape.png), in a window under Xvfb; one run of the game per picture, seeded so it repeats.
# Usage: bash docs/pictures.sh [NAME ...]   (all of them without names; a build of src/Game comes first)
set -uo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Game -nologo -v q >/dev/null || exit 1

# name | options of the run (the picture is its last frame)
pictures=(
  "gameplay-start|--level 3 --frames 420"
  "gameplay-play|--autoplay --level 9 --frames 700"
  "gameplay-crowded|--autoplay --level 12 --frames 900"
  "ui-settings|--ui-state settings --frames 600"
  "ui-countdown|--ui-state countdown --frames 600"
  "ui-victory|--ui-state victory --frames 560"
  "ui-restart|--ui-state restart --frames 600"
  "ui-update|--ui-state update --frames 600"
  "ui-debug|--ui-state debug --frames 600"
  "pause|--ui-state pause --frames 600"
  "meta-main|--ui-state main --frames 600"
  "meta-shop|--ui-state shop --frames 600"
  "meta-quests|--ui-state quests --frames 600"
  "meta-achievements|--ui-state achievements --frames 900"
  "meta-banner|--ui-state banner --frames 600"
  "meta-rateus|--ui-state rateus --frames 600"
  "ad-interstitial|--scene AdInterstitial --frames 200"
  "ad-rewarded|--scene AdRewarded --frames 200"
)

for entry in "${pictures[@]}"; do
  name=${entry%%|*}
  options=${entry#*|}
  if [ $# -gt 0 ] && [[ " $* " != *" $name "* ]]; then continue; fi
  for size in "540 960" "1280 720"; do
    read -r width height <<<"$size"
    file="docs/$name.png"
    [ "$width" -gt "$height" ] && file="docs/$name-landscape.png"
    # shellcheck disable=SC2086
    xvfb-run -a -s "-screen 0 1920x1920x24" dotnet run --project src/Game --no-build -- \
      --width "$width" --height "$height" --seed 3 $options --screenshot "$file" >/dev/null 2>&1 \
      && echo "pictures: $file" || echo "pictures: $file failed"
  done
done
