#!/usr/bin/env bash
# Makes src/Game/Embedded/FontNotice.ttf: the main font cut down to the characters of the launch error screen
# (every character of LaunchErrorScreen.cs, so its texts in all four languages). The game carries it inside
# its own assembly, so the notice still reads when the font file in the assets is what went missing.
# Run it again after changing the screen's texts; Game.Tests checks that the font covers them.
# Needs pyftsubset (Debian: apt-get install fonttools).
set -euo pipefail
cd "$(dirname "$0")/../.."
src=src/Game/Assets/GameMain/Fonts/FontMain-CN.ttf
out=src/Game/Embedded/FontNotice.ttf
chars=$(mktemp)
trap 'rm -f "$chars"' EXIT
# Printable ASCII plus every character of the screen's source.
printf '%s' "$(printf '%b' "$(printf '\\x%02x' $(seq 32 126))")" > "$chars"
cat src/Game/shell/LaunchErrorScreen.cs >> "$chars"
pyftsubset "$src" --text-file="$chars" --output-file="$out" --no-hinting --desubroutinize --layout-features='' --name-IDs='*' --name-legacy
echo "wrote $out ($(stat -c %s "$out") bytes)"
