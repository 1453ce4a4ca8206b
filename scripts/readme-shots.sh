#!/usr/bin/env bash
# The README's three screenshots, taken from the real game under Xvfb: the login screen, a round
# being played, and the lobby with a filled ranking (players seeded on a server of its own).
# Usage: scripts/readme-shots.sh [OUTDIR]   (default docs/screenshots; PORT=7460 picks the server's port)
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out=$(mkdir -p "${1:-$root/docs/screenshots}" && cd "${1:-$root/docs/screenshots}" && pwd)
port=${PORT:-7460}
work=$(mktemp -d /tmp/gemfall-readme-shots.XXXXXX)
mkdir -p "$work/profile" "$work/server"
dotnet build -c Release -v q "$root/src/Desktop" >/dev/null
dotnet build -c Release -v q "$root/src/Server" >/dev/null
dotnet run -c Release --no-build --project "$root/src/Server" -- --port "$port" --social-port $((port + 1)) --data "$work/server" --auth-rate 0 --verify-scores off >"$work/server.log" 2>&1 &
srv=$!
trap 'kill $srv 2>/dev/null || true; rm -rf "$work"' EXIT
for _ in $(seq 60); do curl -s "http://127.0.0.1:$port/" >/dev/null 2>&1 && break; sleep 1; done
# the profile's device id is fixed so that the seed can rank it and send it gifts
printf '{"device.id":"gemfall-shot-player-mira"}' >"$work/profile/protected.json"
chmod 600 "$work/profile/protected.json"
dotnet run "$root/scripts/online/seed.cs" "$port" gemfall-shot-player-mira
# 960 x 540 keeps the pictures small; the layout scales with the window (the lobby fits the
# window to the screen when it opens, so the size is set again before each picture)
cat >"$work/script.txt" <<S
0.1 resize 960 540
1.0 screenshot $out/login.png
1.2 click PlayButton
8.5 resize 960 540
9.0 screenshot $out/lobby.png
9.2 click StartButton
13.0 resize 960 540
13.5 dragworld 3 3 3 4 0.2
16.0 screenshot $out/round.png
16.2 quit
S
xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$root/src/Desktop/bin/Release/net10.0/Gemfall.dll" --data-dir "$work/profile" --seed 7 \
  --set ServerPort="$port" --set SocialDialogUrl="http://127.0.0.1:$((port + 1))" --set SocialGraphUrl="http://127.0.0.1:$((port + 1))" \
  --set AdsFillRate=0 --script "$work/script.txt" >"$work/game.log" 2>&1
ls -la "$out"/login.png "$out"/lobby.png "$out"/round.png
