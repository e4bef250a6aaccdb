#!/usr/bin/env bash
# Builds the packages a player downloads, under dist/:
#   TrimSlice-VERSION-linux-x64.tar.gz   the executable, Resources/, TrimSlice.png, TrimSlice.desktop, README.txt
#   TrimSlice-VERSION-win-x64.zip        TrimSlice.exe (icon inside), Resources\, README.txt
#   TrimSlice-VERSION-osx-arm64.tar.gz   TrimSlice.app (Info.plist, TrimSlice.icns, the game's Resources), README.txt
#
# usage: tools/release/release.sh [--only RID]... [VERSION]
#   VERSION defaults to the build's own (<Version> in Directory.Build.props, what --version prints).
#   --only linux-x64|win-x64|osx-arm64 builds just that package (may be given more than once).
#
# Each executable is one self-contained file: the .NET runtime and the game's assemblies inside, raylib's native
# library inside too (unpacked once into the user's .net folder on first start). Only the runtime's own assemblies
# are trimmed; the game's are kept whole, since its scenes, settings assets and delayed calls are built by
# reflection (tools/release/same-play.sh shows the trimmed build plays exactly as the ordinary one).
set -euo pipefail
cd "$(dirname "$0")/../.."
root=$PWD
started=$SECONDS

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

all_rids=(linux-x64 win-x64 osx-arm64)
rids=()
version=""
while [ $# -gt 0 ]; do
  case "$1" in
    --only)
      [ $# -ge 2 ] || { echo "--only needs a runtime: ${all_rids[*]}" >&2; exit 2; }
      case " ${all_rids[*]} " in *" $2 "*) rids+=("$2") ;; *) echo "unknown runtime '$2': use ${all_rids[*]}" >&2; exit 2 ;; esac
      shift 2 ;;
    -h|--help) sed -n '2,/^set -euo/p' "$0" | sed '$d' | sed 's/^# \{0,1\}//'; exit 0 ;;
    -*) echo "unknown option '$1' (see --help)" >&2; exit 2 ;;
    *) [ -z "$version" ] || { echo "one VERSION only (see --help)" >&2; exit 2; }; version=$1; shift ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=("${all_rids[@]}")
if [ -z "$version" ]; then
  version=$(dotnet msbuild src/App/App.csproj -getProperty:Version -nologo | tr -d '[:space:]')
fi
# The version ends up in file names, an XML file and the build's command line: only plain version characters.
if ! [[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z.-]+)?$ ]]; then
  echo "version '$version' is not like 1.2.3 or 1.2.3-beta.1" >&2
  exit 2
fi

dist=$root/dist
stage=$dist/stage-$version
rm -rf "$stage"
mkdir -p "$stage"

# One build tree for the packages (dist/build), so a release never overwrites a developer's bin/ and obj/.
publish() {
  local rid=$1 out=$2 t0=$SECONDS
  shift 2
  echo "== publish $rid ($version)"
  dotnet publish src/App/App.csproj -c Release -r "$rid" --self-contained \
    --artifacts-path "$dist/build" \
    -p:Version="$version" \
    -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=true \
    -p:PublishTrimmed=true -p:TrimMode=partial \
    -p:EnableTrimAnalyzer=false -p:SuppressTrimAnalysisWarnings=true \
    -p:JsonSerializerIsReflectionEnabledByDefault=true \
    -p:PublishReadyToRun=true \
    -p:DebugType=embedded \
    "$@" -o "$out" -nologo -v:q
  # Symbols are inside the assemblies (line numbers in logged errors); loose files would only confuse a player.
  find "$out" -name '*.pdb' -delete
  echo "   published in $((SECONDS - t0)) s"
}

readme() {
  local rid=$1 file=$2
  {
    echo "Trim & Slice $version ($rid)"
    echo
    echo "Two one-finger casual games in one window: a picture-reveal mowing game and a slicing game."
    echo
    case "$rid" in
      linux-x64)
        echo "Run:   ./TrimSlice            (from this folder, or by its full path from anywhere)"
        echo "Needs: a desktop with OpenGL 3.3 (any current Linux desktop). Nothing else: .NET is inside."
        echo
        echo "To have it in the applications menu:"
        echo "  mkdir -p ~/.local/bin && ln -sf \"\$PWD/TrimSlice\" ~/.local/bin/TrimSlice"
        echo "  install -Dm644 TrimSlice.png ~/.local/share/icons/hicolor/256x256/apps/TrimSlice.png"
        echo "  install -Dm644 TrimSlice.desktop ~/.local/share/applications/TrimSlice.desktop"
        echo
        echo "Progress, options and the log: ~/.local/share/TrimSlice (or \$XDG_DATA_HOME/TrimSlice)." ;;
      win-x64)
        echo "Run:   double-click TrimSlice.exe (keep the Resources folder beside it)."
        echo "Windows may warn that the publisher is unknown: choose More info, then Run anyway."
        echo
        echo "Progress, options and the log: %LOCALAPPDATA%\\TrimSlice." ;;
      osx-arm64)
        echo "Run:   move TrimSlice.app to Applications and open it (Apple silicon Macs)."
        echo "The app is not notarised: the first time, Control-click it and choose Open, or run"
        echo "  xattr -dr com.apple.quarantine TrimSlice.app"
        echo
        echo "Progress, options and the log: ~/Library/Application Support/TrimSlice." ;;
    esac
    echo
    echo "Play: the mouse is the finger; arrows or WASD steer; F1 lists the keys; Esc quits."
    if [ "$rid" = win-x64 ]; then
      # A GUI program's output shows only when it is piped.
      echo "Options: in a command prompt here, TrimSlice.exe --help | more (for example --reset forgets progress)."
    else
      echo "Options: run it with --help (for example --reset forgets progress, --window 720x1280)."
    fi
  } >"$file"
  # Windows' Notepad shows a file with bare line feeds on one line in old versions: give it CR LF.
  if [ "$rid" = win-x64 ]; then sed -i 's/$/\r/' "$file"; fi
}

package_linux() {
  local name=TrimSlice-$version-linux-x64 dir=$stage/TrimSlice-$version-linux-x64
  publish linux-x64 "$dir"
  cp src/Content/Resources/Icon/TrimSlice.png "$dir/TrimSlice.png"
  cat >"$dir/TrimSlice.desktop" <<EOF
[Desktop Entry]
Type=Application
Version=1.0
Name=Trim & Slice
Comment=A picture-reveal mowing game and a slicing game
Exec=TrimSlice
Icon=TrimSlice
Terminal=false
Categories=Game;ArcadeGame;
EOF
  if command -v desktop-file-validate >/dev/null 2>&1; then desktop-file-validate "$dir/TrimSlice.desktop"; fi
  readme linux-x64 "$dir/README.txt"
  chmod 755 "$dir/TrimSlice"
  tar -C "$stage" --owner=0 --group=0 --numeric-owner -czf "$dist/$name.tar.gz" "$name"
}

package_windows() {
  local name=TrimSlice-$version-win-x64 dir=$stage/TrimSlice-$version-win-x64
  publish win-x64 "$dir"
  readme win-x64 "$dir/README.txt"
  rm -f "$dist/$name.zip"
  python3 - "$stage" "$name" "$dist/$name.zip" <<'PY'
import os, sys, zipfile
stage, name, out = sys.argv[1:]
with zipfile.ZipFile(out, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for base, dirs, files in os.walk(os.path.join(stage, name)):
        dirs.sort()
        for f in sorted(files):
            path = os.path.join(base, f)
            z.write(path, os.path.relpath(path, stage))
PY
  python3 tools/release/winexe.py check "$dist/$name.zip"
}

package_mac() {
  local name=TrimSlice-$version-osx-arm64 dir=$stage/TrimSlice-$version-osx-arm64
  local app=$dir/TrimSlice.app
  publish osx-arm64 "$stage/osx-publish"
  mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
  mv "$stage/osx-publish/TrimSlice" "$app/Contents/MacOS/TrimSlice"
  chmod 755 "$app/Contents/MacOS/TrimSlice"
  # In a bundle the game's resources live in Contents/Resources (the game looks there when none are beside it).
  cp -R "$stage/osx-publish/Resources/." "$app/Contents/Resources/"
  cp src/App/Icon/TrimSlice.icns "$app/Contents/Resources/TrimSlice.icns"
  python3 tools/release/bundle.py plist "$app" "$version"
  readme osx-arm64 "$dir/README.txt"
  tar -C "$stage" --owner=0 --group=0 --numeric-owner -czf "$dist/$name.tar.gz" "$name"
  python3 tools/release/bundle.py check "$dist/$name.tar.gz"
}

for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64) package_linux ;;
    win-x64) package_windows ;;
    osx-arm64) package_mac ;;
  esac
done
rm -rf "$stage"

echo "== packages ($version), made in $((SECONDS - started)) s"
for rid in "${rids[@]}"; do
  case "$rid" in win-x64) f=$dist/TrimSlice-$version-$rid.zip ;; *) f=$dist/TrimSlice-$version-$rid.tar.gz ;; esac
  awk -v n="$(basename "$f")" -v b="$(stat -c %s "$f")" 'BEGIN { printf "%-48s %6.1f MB\n", n, b / 1048576 }'
done
