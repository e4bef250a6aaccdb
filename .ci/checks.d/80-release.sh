#!/usr/bin/env bash
# The Linux package as a player gets it: built by tools/release/release.sh, unpacked in a fresh folder and started
# from another folder, headless with the built-in player and windowed under Xvfb with a screenshot. Its data must go
# to the per-user folder only, its logs must hold no error, and it must play exactly as the ordinary build does
# (the trimmed runtime still builds every settings asset and scene).
set -euo pipefail
cd "$(dirname "$0")/../.."
repo=$PWD

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

version=$(dotnet msbuild src/App/App.csproj -getProperty:Version -nologo | tr -d '[:space:]')
started=$SECONDS
bash tools/release/release.sh --only linux-x64 "$version"
echo "release.sh (linux-x64 only) took $((SECONDS - started)) s"
package=$repo/dist/TrimSlice-$version-linux-x64.tar.gz

mkdir -p "$work/unpacked" "$work/elsewhere" "$work/home"
tar -xzf "$package" -C "$work/unpacked"
app=$work/unpacked/TrimSlice-$version-linux-x64
for f in TrimSlice Resources TrimSlice.png TrimSlice.desktop README.txt; do
  test -e "$app/$f" || { echo "the package has no $f"; exit 1; }
done
test -x "$app/TrimSlice" || { echo "TrimSlice is not executable"; exit 1; }

no_errors() {
  test -s "$1" || { echo "no log at $1"; exit 1; }
  if grep -E '\[(error|exception)\]' "$1"; then echo "errors in $1"; exit 1; fi
  if grep -E 'No window icon|window icon .* cannot be read' "$1"; then echo "the window has no icon"; exit 1; fi
}

# A player's shell: a home of its own (so the per-user data folder is fresh), started from an unrelated folder.
cd "$work/elsewhere"
export HOME=$work/home
unset XDG_DATA_HOME
before=$(cd "$app" && find . | sort)

got=$("$app/TrimSlice" --version)
case "$got" in "$version"*) ;; *) echo "--version says '$got', expected $version"; exit 1 ;; esac

"$app/TrimSlice" --headless --autoplay --frames 600 >"$work/headless.out"
data=$HOME/.local/share/TrimSlice
no_errors "$data/log.txt"
python3 -c "import json,sys; json.load(open(sys.argv[1]))" "$data/preferences.json"
grep -q "Trim & Slice $version starting" "$data/log.txt" || { echo "the log does not name the version"; exit 1; }
if [ -n "$(ls -A "$work/elsewhere")" ]; then echo "the game wrote into the current folder:"; ls -A "$work/elsewhere"; exit 1; fi
if [ "$before" != "$(cd "$app" && find . | sort)" ]; then echo "the game wrote into its own folder"; exit 1; fi
echo "headless run from another folder: clean log, data in $data"

# Windowed, through a link from somewhere else (as a ~/.local/bin link would start it).
mkdir -p "$work/bin"
ln -s "$app/TrimSlice" "$work/bin/TrimSlice"
shot=$work/shot.png
xvfb-run -a -s "-screen 0 1280x1440x24" \
  "$work/bin/TrimSlice" --autoplay --frames 300 --screenshot "$shot" --data-dir "$work/windowed" >"$work/windowed.out"
no_errors "$work/windowed/log.txt"
python3 "$repo/.ci/screenshot_check.py" "$shot" "packaged game's screenshot"
echo "windowed run through a link: clean log, a real picture"

# The same seeded sessions with the ordinary build and with the package must leave the same files.
cd "$repo"
bash tools/release/same-play.sh "dotnet $repo/src/App/bin/Release/net10.0/TrimSlice.dll" "$app/TrimSlice"
echo "release check passed: $(basename "$package") $(stat -c %s "$package") bytes"
