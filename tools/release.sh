#!/usr/bin/env bash
# Builds the zips a player downloads, unpacks and runs without the .NET SDK:
#   tools/release.sh VERSION [PLATFORM ...]      (platforms: win-x64 linux-x64 osx-x64 osx-arm64; default all)
# Each zip, dist/Brawnfield-VERSION-PLATFORM.zip, holds one folder: the self-contained program (code compiled
# ahead where the platform allows it, no debug symbols), its fonts and their licences, the settings file and a
# player README; the Linux one adds a desktop entry and the icon, the macOS ones hold Brawnfield.app.
# It builds exactly the checked-out commit, so it refuses to run with uncommitted changes.
set -euo pipefail

all_platforms=(win-x64 linux-x64 osx-x64 osx-arm64)

fail() { echo "release: $*" >&2; exit 1; }

if (($# < 1)) || [[ $1 == -* ]]; then
  echo "usage: tools/release.sh VERSION [$(IFS='|'; echo "${all_platforms[*]}") ...]" >&2
  exit 2
fi
version=$1
shift
if [[ ! $version =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z]+(\.[0-9A-Za-z]+)*)?$ ]]; then
  echo "release: '$version' is not a version like 1.2.0 or 1.2.0-rc.1" >&2
  exit 2
fi
platforms=("$@")
((${#platforms[@]})) || platforms=("${all_platforms[@]}")
for platform in "${platforms[@]}"; do
  [[ " ${all_platforms[*]} " == *" $platform "* ]] || { echo "release: unknown platform '$platform' (known: ${all_platforms[*]})" >&2; exit 2; }
done

for tool in git dotnet zip tar; do
  command -v "$tool" >/dev/null || fail "needs '$tool' on the PATH"
done
repo=$(git -C "$(dirname "$0")" rev-parse --show-toplevel 2>/dev/null) || fail "not inside the game's git repository"
cd "$repo"

changes=$(git status --porcelain --untracked-files=normal)
if [[ -n $changes ]]; then
  echo "release: the work tree has uncommitted changes; commit or stash them first:" >&2
  echo "$changes" >&2
  exit 1
fi
commit=$(git rev-parse HEAD)

# The icons are painted by the program in a window, so they need a display; a machine without one uses Xvfb.
painter=()
if [[ -z ${DISPLAY:-} && -z ${WAYLAND_DISPLAY:-} ]]; then
  command -v xvfb-run >/dev/null || fail "painting the icons needs a display, or xvfb-run (apt-get install xvfb) without one"
  painter=(xvfb-run -a -s "-screen 0 640x480x24")
fi

work=$(mktemp -d "${TMPDIR:-/tmp}/brawnfield-release.XXXXXX")
trap 'rm -rf "$work"' EXIT
dist=$repo/dist
mkdir -p "$dist" "$work/src"

# A clean copy of the commit: no stale build output or ignored files can slip into a zip.
git archive --format=tar "$commit" | tar -x -C "$work/src"
src=$work/src
kit=$src/tools/release

echo "Brawnfield $version from commit ${commit:0:12}: ${platforms[*]}"
echo "Painting the icons…"
"${painter[@]}" dotnet run --project "$src/tools/Brawnfield.Shots" -v q -- --icons "$work/icons" >/dev/null \
  || fail "the icons could not be painted"

# The player README for one platform: keeps the lines between '#if' and '#endif' that name it.
player_readme() {
  local os=$1
  awk -v os="$os" '
    /^#if / { keep = 0; for (i = 2; i <= NF; i++) if ($i == os) keep = 1; inside = 1; next }
    /^#endif/ { inside = 0; next }
    !inside || keep' "$kit/README.txt" | sed -e "s/@VERSION@/$version/g" -e "2s/^=*$/$(printf '%*s' $((${#version} + 11)) '' | tr ' ' =)/"
}

for platform in "${platforms[@]}"; do
  name=Brawnfield-$version-$platform
  echo "Building $name…"
  out=$work/publish/$platform
  props=(-c Release -r "$platform" --self-contained true -p:PublishReadyToRun=true
    -p:DebugType=none -p:DebugSymbols=false -p:BrawnfieldPackage=true
    -p:Version="$version" -p:SourceRevisionId="$commit")
  [[ $platform == win-* ]] && props+=(-p:BrawnfieldIcon="$work/icons/brawnfield.ico")
  dotnet publish "$src/src/Brawnfield.Desktop/Brawnfield.Desktop.csproj" "${props[@]}" -o "$out" -v q -nologo \
    || fail "$platform did not build"
  find "$out" \( -name '*.pdb' -o -name '*.dbg' -o -name '*.dSYM' \) -prune -exec rm -rf {} +

  exe=Brawnfield
  [[ $platform == win-* ]] && exe=Brawnfield.exe
  [[ -f $out/$exe ]] || fail "$platform: the build has no $exe"
  [[ -f $out/brawnfield.settings.json && -f $out/assets/fonts/DejaVuSans.ttf && -f $out/assets/fonts/DejaVu-LICENSE.txt ]] \
    || fail "$platform: the settings file or the fonts and their licence are missing from the build"

  folder=$work/stage/$name
  mkdir -p "$folder"
  case $platform in
    win-*)
      cp -R "$out/." "$folder/"
      # Windows' own editors show a file with CR LF line ends as it was written.
      player_readme windows | sed -e 's/$/\r/' >"$folder/README.txt"
      ;;
    linux-*)
      cp -R "$out/." "$folder/"
      player_readme linux >"$folder/README.txt"
      cp "$kit/brawnfield.desktop" "$work/icons/brawnfield.png" "$folder/"
      install -m 755 "$kit/install-desktop-entry.sh" "$folder/install-desktop-entry.sh"
      chmod 755 "$folder/Brawnfield"
      ;;
    osx-*)
      contents=$folder/Brawnfield.app/Contents
      mkdir -p "$contents/MacOS" "$contents/Resources"
      cp -R "$out/." "$contents/MacOS/"
      cp "$work/icons/brawnfield.icns" "$contents/Resources/brawnfield.icns"
      # The bundle's version is numbers only; the menu shows the full one.
      sed -e "s/@SHORT_VERSION@/${version%%-*}/g" -e "s/@VERSION@/$version/g" "$kit/Info.plist" >"$contents/Info.plist"
      printf 'APPL????' >"$contents/PkgInfo"
      chmod 755 "$contents/MacOS/Brawnfield"
      player_readme macos >"$folder/README.txt"
      ;;
  esac

  # Readable by everyone who unpacks it, whatever modes the runtime's files came with.
  chmod -R u+rwX,go+rX,go-w "$folder"
  zip_path=$dist/$name.zip
  rm -f "$zip_path"
  (cd "$work/stage" && zip -q -r -X -9 "$zip_path" "$name") || fail "$platform: the zip could not be written"
  rm -rf "$folder" "$out"
done

echo
echo "Zips in $dist:"
for platform in "${platforms[@]}"; do
  zip_path=$dist/Brawnfield-$version-$platform.zip
  bytes=$(wc -c <"$zip_path")
  awk -v b="$bytes" -v f="$(basename "$zip_path")" 'BEGIN { printf "  %-40s %6.1f MB (%d bytes)\n", f, b / 1048576, b }'
done
