#!/usr/bin/env bash
# Makes release-db.sqlite: a server database as a released server leaves it, for the upgrade test.
# Run it from a checkout of that release (it starts that checkout's server), then commit the file and
# release-db.json (the session tokens the test logs in with and the clock the data was made at).
#   tests/Pitlane.Server.Tests/Fixtures/make-release-db.sh [PORT]
set -euo pipefail
cd "$(dirname "$0")/../../.."
port=${1:-52810}
out=tests/Pitlane.Server.Tests/Fixtures
work=$(mktemp -d)
trap 'kill $server 2>/dev/null; wait $server 2>/dev/null; rm -rf "$work"' EXIT
dotnet build src/Pitlane.Server -v q -nologo >/dev/null
dotnet src/Pitlane.Server/bin/Debug/net10.0/Pitlane.Server.dll --urls "http://127.0.0.1:$port" \
  --Storage:Path="$work/server.db" --Logging:LogLevel:Default=Warning --Limits:RequestsPerWindow=0 \
  --Sessions:LifetimeHours=168 --Operator:Key=fixture-operator \
  --EarnPolicy:Rules:addPoint:Symbol=BTC --EarnPolicy:Rules:addPoint:Amounts:0=150 --EarnPolicy:Rules:addPoint:Amounts:1=500 \
  --EarnPolicy:Rules:addKerit:Symbol=KRT --EarnPolicy:Rules:addKerit:Amounts:0=20 --EarnPolicy:Rules:addKerit:Amounts:1=500 &
server=$!
base="http://127.0.0.1:$port"
for _ in $(seq 100); do curl -sf "$base/v1/health" >/dev/null && break; sleep 0.2; done

call() { # token function json
  curl -sf -X POST "$base/v1/functions/$2" -H "Authorization: Bearer $1" -H 'Content-Type: application/json' -d "$3"
}
login() { curl -sf -X POST "$base/v1/auth/device" -H 'Content-Type: application/json' -d "{\"customId\":\"$1\",\"createAccount\":true}"; }

players='[]'
for i in 1 2 3; do
  answer=$(login "fixture-device-$i")
  token=$(jq -r .sessionToken <<<"$answer"); id=$(jq -r .playerId <<<"$answer")
  curl -sf -X PUT "$base/v1/account/display-name" -H "Authorization: Bearer $token" -H 'Content-Type: application/json' \
    -d "{\"displayName\":\"Fixture$i\"}" >/dev/null
  for _ in $(seq "$i"); do
    call "$token" addPoint '{"amount":150}' >/dev/null
    call "$token" addPoint '{"amount":500}' >/dev/null
    call "$token" addKerit '{"score":500,"type":"test","timestamp":0,"isTournamentFee":false}' >/dev/null
    call "$token" addKerit '{"score":20,"type":"test","timestamp":0,"isTournamentFee":false}' >/dev/null
  done
  call "$token" subtractPoint '{"amount":30}' >/dev/null
  call "$token" subtractKeritForTournament '{"amount":10,"leaderBoard":"PlayerScore"}' >/dev/null
  call "$token" UpdateHighScore "{\"amount\":$((i * 1000))}" >/dev/null
  call "$token" SpinWheel "{\"idempotencyKey\":\"fixture-spin-$i\"}" >/dev/null
  players=$(jq --arg id "$id" --arg token "$token" '. + [{id: $id, token: $token}]' <<<"$players")
done
now=$(curl -sf "$base/v1/time")
kill $server; wait $server 2>/dev/null || true
sqlite3 "$work/server.db" 'PRAGMA wal_checkpoint(TRUNCATE); VACUUM;'
cp "$work/server.db" "$out/release-db.sqlite"
jq -n --argjson players "$players" --argjson time "$now" --arg commit "$(git rev-parse --short HEAD)" \
  '{commit: $commit, time: $time, players: $players}' >"$out/release-db.json"
echo "wrote $out/release-db.sqlite and $out/release-db.json"
