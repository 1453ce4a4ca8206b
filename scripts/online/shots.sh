#!/usr/bin/env bash
# Screenshots of the online screens under Xvfb: the login screen, the Connecting overlay, the
# lobby with the ranking and the profile filled in, and the mail box with gifts.
# Usage: scripts/online/shots.sh OUTDIR
set -euo pipefail
out=${1:-/tmp/gemfall-online-shots}
root=$(cd "$(dirname "$0")/../.." && pwd)
rm -rf "$out" && mkdir -p "$out/profile" "$out/server"
port=7450
dotnet build -v q "$root/src/Desktop" >/dev/null
dotnet run --project "$root/src/Server" -- --port $port --social-port 7451 --data "$out/server" --auth-rate 0 >"$out/server.log" 2>&1 &
srv=$!
trap 'kill $srv 2>/dev/null || true' EXIT
for _ in $(seq 60); do curl -s "http://127.0.0.1:$port/" >/dev/null 2>&1 && break; sleep 1; done
# the profile's device id, fixed so that the seed can send it gifts
printf '{"device.id":"gemfall-shot-player-mira"}' >"$out/profile/protected.json"
chmod 600 "$out/profile/protected.json"
dotnet run "$root/scripts/online/seed.cs" $port gemfall-shot-player-mira
cat >"$out/script.txt" <<'S'
1.0 screenshot login.png
1.2 click PlayButton
1.25 screenshot connecting.png
9.0 screenshot lobby.png
9.2 click MailButton
10.5 screenshot mail.png
11 quit
S
cd "$out"
xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$root/src/Desktop" -- --data-dir "$out/profile" \
  --set ServerPort=$port --set SocialDialogUrl=http://127.0.0.1:7451 --set SocialGraphUrl=http://127.0.0.1:7451 --set AdsFillRate=0 \
  --script "$out/script.txt" >"$out/game.log" 2>&1
ls "$out"/*.png
