#!/usr/bin/env bash
# Runs the Linux release archives once, as a player's machine would: unpacked into an empty folder,
# with an empty environment and the .NET installation hidden (a private mount over it, where the
# machine allows one), so nothing of the SDK can be picked up.
#   packaging/smoke-test.sh artifacts/release/bowling-V-linux-x64.tar.gz artifacts/release/bowling-server-V-linux-x64.tar.gz
set -euo pipefail
game_archive=$(realpath "$1")
server_archive=$(realpath "$2")

root=$(mktemp -d)
server_pid=
trap '[[ -n $server_pid ]] && kill -KILL "$server_pid" 2>/dev/null; rm -rf "$root"' EXIT
mkdir -p "$root/home" "$root/bin"
tar -C "$root" -xzf "$game_archive"
tar -C "$root" -xzf "$server_archive"
game=$(find "$root" -maxdepth 1 -type d -name 'bowling-[0-9]*')
server=$(find "$root" -maxdepth 1 -type d -name 'bowling-server-*')

# The folder of the dotnet on PATH, to hide.
dotnet_root=
if command -v dotnet >/dev/null; then dotnet_root=$(dirname "$(readlink -f "$(command -v dotnet)")"); fi

# sandbox: sets prefix, the command that runs what follows it with only PATH (an empty folder), HOME
# and the display set, and with the .NET installation hidden where a private mount can be had.
sandbox() {
  local envs=(PATH="$root/bin" HOME="$root/home")
  [[ -n ${DISPLAY:-} ]] && envs+=(DISPLAY="$DISPLAY")
  [[ -n ${XAUTHORITY:-} ]] && envs+=(XAUTHORITY="$XAUTHORITY")
  if [[ -n $dotnet_root ]] && unshare -m true 2>/dev/null; then
    prefix=(unshare -m sh -c 'mount -t tmpfs none "$0" && exec env -i "$@"' "$dotnet_root" "${envs[@]}")
  else
    prefix=(env -i "${envs[@]}")
  fi
}

# run DIR COMMAND...: COMMAND in DIR, sandboxed.
run() {
  local dir=$1
  shift
  sandbox
  (cd "$dir" && exec "${prefix[@]}" "$@")
}

if [[ -n $dotnet_root ]] && ! unshare -m true 2>/dev/null; then
  echo "smoke: no private mount here; $dotnet_root stays visible, only PATH and the environment are emptied"
fi
if run "$game" sh -c 'command -v dotnet' >/dev/null 2>&1; then
  echo "smoke: dotnet is still reachable" >&2
  exit 1
fi

fail() { echo "smoke: $*" >&2; exit 1; }

version=$(run "$game" ./bowling --version)
echo "smoke: $version"
[[ $version == "bowling "* ]] || fail "bowling --version printed '$version'"
[[ $game_archive == *"-${version#bowling }-"* ]] || fail "the archive name does not carry the version ${version#bowling }"

events=$(run "$game" ./bowling --headless --autoplay single --seed 5 --events -)
end=$(grep '"event":"end"' <<<"$events") || fail "the headless match wrote no end event"
echo "smoke: headless match: $end"

if command -v xvfb-run >/dev/null; then
  shot=$root/home/frame.png
  # The game is started from the unpacked folder under a virtual screen and quits after 90 frames.
  xvfb-run -a -s "-screen 0 1280x720x24" bash -c "$(declare -f sandbox run); root='$root'; dotnet_root='$dotnet_root'; run '$game' ./bowling --frames 90 --screenshot '$shot'" \
    >"$root/window.log" 2>&1 || { cat "$root/window.log"; fail "the window run failed"; }
  [[ -s $shot ]] || { cat "$root/window.log"; fail "the window run saved no screenshot"; }
  echo "smoke: window: $(stat -c %s "$shot") bytes of screenshot"
  if [[ -n ${SMOKE_SCREENSHOT:-} ]]; then cp "$shot" "$SMOKE_SCREENSHOT"; fi
else
  echo "smoke: no xvfb-run; the window run is left out"
fi

run "$server" ./bowling-server --help | grep -q 'Usage: bowling-server' || fail "bowling-server --help printed no usage"
echo "smoke: bowling-server --help: ok"
server_version=$(run "$server" ./bowling-server --version)
[[ $server_version == "bowling-server ${version#bowling }" ]] || fail "bowling-server --version printed '$server_version', not the game's version"
echo "smoke: $server_version"

# The server starts on a port of the system's choice, says where it listens, and stops on SIGTERM.
sandbox
(cd "$server" && exec "${prefix[@]}" ./bowling-server --bind 127.0.0.1 --port 0) >"$root/server.log" 2>&1 &
server_pid=$!
for _ in $(seq 100); do
  grep -q 'listening on' "$root/server.log" && break
  kill -0 "$server_pid" 2>/dev/null || break
  sleep 0.1
done
grep -q 'listening on' "$root/server.log" || { kill "$server_pid" 2>/dev/null; cat "$root/server.log"; fail "bowling-server did not start listening"; }
kill -TERM "$server_pid"
for _ in $(seq 100); do
  kill -0 "$server_pid" 2>/dev/null || break
  sleep 0.1
done
kill -0 "$server_pid" 2>/dev/null && { cat "$root/server.log"; fail "bowling-server still runs 10 s after SIGTERM"; }
wait "$server_pid" || { cat "$root/server.log"; fail "bowling-server did not stop cleanly on SIGTERM"; }
server_pid=
echo "smoke: bowling-server: $(head -n 1 "$root/server.log"), stopped on SIGTERM"
echo "smoke: passed"
