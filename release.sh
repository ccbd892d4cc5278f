#!/usr/bin/env bash
# Builds the release archives: the game and the room server, each self-contained (the .NET runtime
# inside), precompiled, with the native raylib library, a README and the licences of what ships.
#
#   ./release.sh                 every platform: linux-x64 win-x64 osx-arm64 osx-x64
#   ./release.sh linux-x64 ...   only those
#
# Archives land in artifacts/release/: bowling-VERSION-RID and bowling-server-VERSION-RID, as .zip for
# Windows and .tar.gz elsewhere. The version is the one in Directory.Build.props.
set -euo pipefail
cd "$(dirname "$0")"

all=(linux-x64 win-x64 osx-arm64 osx-x64)
rids=("$@")
((${#rids[@]})) || rids=("${all[@]}")
for rid in "${rids[@]}"; do
  case " ${all[*]} " in
    *" $rid "*) ;;
    *) echo "release.sh: no release for '$rid'; known: ${all[*]}" >&2; exit 2 ;;
  esac
done
for tool in dotnet tar gzip; do
  command -v "$tool" >/dev/null || { echo "release.sh: $tool not found" >&2; exit 1; }
done
if [[ " ${rids[*]} " == *" win-x64 "* ]] && ! command -v zip >/dev/null; then
  echo "release.sh: the Windows archive needs zip (apt-get install zip)" >&2
  exit 1
fi
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

version=$(dotnet msbuild src/App/Bowling.App.csproj -getProperty:Version)
packages=$(dotnet nuget locals global-packages --list | sed -e 's/^global-packages: *//')
out=artifacts/release
work=artifacts/release-work
rm -rf "$work"
mkdir -p "$out" "$work"

echo "== icon"
dotnet run --project packaging/icon -c Release -- "$work/bowling.png"

# The version a package was restored at, read from what publish wrote.
restored_version() { # deps.json package
  sed -n -e "s|.*\"$2/\([^\"]*\)\": {.*|\1|p" "$1" | head -n 1
}

# The licences of the .NET runtime and of each NuGet package in a published folder.
add_licences() { # folder deps.json rid package...
  local dir=$1 deps=$2 rid=$3 runtime pkg v
  shift 3
  mkdir -p "$dir/licenses"
  runtime=$(restored_version "$deps" "runtimepack.Microsoft.NETCore.App.Runtime.$rid")
  local pack="$packages/microsoft.netcore.app.runtime.$rid/$runtime"
  [[ -n $runtime && -f $pack/LICENSE.TXT ]] || { echo "release.sh: no runtime pack licence in $pack" >&2; exit 1; }
  cp "$pack/LICENSE.TXT" "$dir/licenses/dotnet-runtime.txt"
  cp "$pack/THIRD-PARTY-NOTICES.TXT" "$dir/licenses/dotnet-runtime-third-party-notices.txt"
  for pkg in "$@"; do
    case $pkg in
      Jitter2)
        v=$(restored_version "$deps" Jitter2)
        { echo "Jitter2 $v (rigid-body physics)"; echo "Licence: MIT"; echo; cat "$packages/jitter2/$v/LICENSE"; echo; echo
          cat "$packages/jitter2/$v/THIRD-PARTY-NOTICES.txt"; } > "$dir/licenses/Jitter2.txt" ;;
      *) cp "packaging/licenses/$pkg.txt" "$dir/licenses/" ;;
    esac
  done
}

readme() { # template destination
  sed -e "s/@VERSION@/$version/g" "$1" > "$2"
}

pack() { # rid folder-name
  local rid=$1 name=$2 f
  # Readable by everyone, executable only where it is a program (the runtime pack marks every file).
  find "$work/$name" -type d -exec chmod 755 {} +
  find "$work/$name" -type f -exec chmod 644 {} +
  for f in bowling bowling-server createdump install.sh; do
    [[ -f $work/$name/$f ]] && chmod 755 "$work/$name/$f"
  done
  rm -f "$out/$name.zip" "$out/$name.tar.gz"
  if [[ $rid == win-* ]]; then
    (cd "$work" && zip -qr -X "../release/$name.zip" "$name")
    echo "   $out/$name.zip"
  else
    tar -C "$work" --owner=0 --group=0 --numeric-owner --sort=name -czf "$out/$name.tar.gz" "$name"
    echo "   $out/$name.tar.gz"
  fi
}

for rid in "${rids[@]}"; do
  game=bowling-$version-$rid
  server=bowling-server-$version-$rid
  case $rid in
    linux-*) native=libraylib.so exe= ;;
    osx-*) native=libraylib.dylib exe= ;;
    win-*) native=raylib.dll exe=.exe ;;
  esac

  echo "== $game"
  dotnet publish src/App -c Release -r "$rid" --self-contained -o "$work/$game" -v quiet -nologo
  # The game carries the room server inside; its own executable ships in the server archive.
  rm -f "$work/$game"/bowling-server{,.exe,.deps.json,.runtimeconfig.json}
  for f in "bowling$exe" "$native" bowling.dll; do
    [[ -f $work/$game/$f ]] || { echo "release.sh: $game lacks $f" >&2; exit 1; }
  done
  add_licences "$work/$game" "$work/$game/bowling.deps.json" "$rid" Raylib-cs raylib Jitter2 LiteNetLib
  readme packaging/README-game.txt "$work/$game/README.txt"
  if [[ $rid == linux-* ]]; then
    cp packaging/linux/bowling.desktop packaging/linux/install.sh "$work/bowling.png" "$work/$game/"
  fi
  pack "$rid" "$game"

  echo "== $server"
  dotnet publish src/Server -c Release -r "$rid" --self-contained -o "$work/$server" -v quiet -nologo
  [[ -f $work/$server/bowling-server$exe ]] || { echo "release.sh: $server lacks bowling-server$exe" >&2; exit 1; }
  add_licences "$work/$server" "$work/$server/bowling-server.deps.json" "$rid" LiteNetLib Orleans
  readme packaging/README-server.txt "$work/$server/README.txt"
  if [[ $rid == linux-* ]]; then
    cp packaging/server/bowling-server.service packaging/server/bowling-server.env "$work/$server/"
  fi
  pack "$rid" "$server"
done
