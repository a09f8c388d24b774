#!/usr/bin/env bash
# Builds the release archives of one version into a folder:
#   tools/release/build-release.sh VERSION [OUTDIR]      (default OUTDIR: release/VERSION)
# Each is a self-contained Release build (no .NET runtime needed to play) with the content beside the program:
#   vexlo-VERSION-linux-x64.tar.gz         the program folder, as tools/install/install.sh installs it
#   vexlo-VERSION-win-x64.zip              the program folder for Windows, with the icon in the .exe
#   vexlo-VERSION-win-x64-setup.exe        a per-user Windows installer (only when makensis is installed)
#   vexlo-VERSION-osx-arm64.zip, -osx-x64.zip   Vexlo.app for Apple silicon and for Intel Macs
# The native packages' debug symbols (.pdb) stay out. Needs zip, ImageMagick and icnsutils (make-icons.sh),
# and for the installer nsis: apt-get install zip imagemagick icnsutils nsis
set -euo pipefail
cd "$(dirname "$0")/../.."
ROOT=$PWD
VERSION=${1:?usage: build-release.sh VERSION [OUTDIR]}
[[ $VERSION =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]] || { echo "build-release: VERSION is three numbers, such as 1.4.0" >&2; exit 2; }
OUT=$(realpath -m "${2:-release/$VERSION}")
command -v zip >/dev/null || { echo "build-release: zip is missing (apt-get install zip)" >&2; exit 1; }
rm -rf -- "$OUT"
mkdir -p "$OUT"
WORK=$(mktemp -d)
trap 'rm -rf -- "$WORK"' EXIT

tools/release/make-icons.sh "$WORK/icons"

# publish RID DIR [MSBUILD-PROPERTY...]: the program for one system into DIR
publish() {
  local rid=$1 dir=$2
  shift 2
  echo "publishing $rid"
  dotnet publish src/Vexlo.Desktop -c Release -r "$rid" --self-contained true -p:DebugType=none \
    -p:Version="$VERSION" "$@" -o "$dir" --nologo -v quiet
  # DebugType=none covers our own assemblies; the native packages bring their .pdb files along anyway
  find "$dir" -name '*.pdb' -delete
}

# Linux. raylib's package has no linux-arm64 library, so there is no arm64 build.
publish linux-x64 "$WORK/linux/vexlo-$VERSION"
cp -r content "$WORK/linux/vexlo-$VERSION/content"
tar -C "$WORK/linux" -czf "$OUT/vexlo-$VERSION-linux-x64.tar.gz" "vexlo-$VERSION"

# Windows: a folder to unpack anywhere, and the installer made from the same files
WIN=$WORK/win/Vexlo
publish win-x64 "$WIN" -p:ApplicationIcon="$WORK/icons/vexlo.ico"
cp -r content "$WIN/content"
cp "$WORK/icons/vexlo.ico" "$WIN/vexlo.ico"
(cd "$WORK/win" && zip -qr -X "$OUT/vexlo-$VERSION-win-x64.zip" Vexlo)
if command -v makensis >/dev/null; then
  # the uninstaller removes exactly the files and folders installed, deepest first, and nothing else
  (cd "$WIN" && find . -type f | sed 's#^\./##; s#/#\\#g' | sort) > "$WORK/files.txt"
  (cd "$WIN" && find . -mindepth 1 -type d | sed 's#^\./##; s#/#\\#g' | sort -r) > "$WORK/dirs.txt"
  sed 's#.*#  Delete "$INSTDIR\\&"#' "$WORK/files.txt" > "$WORK/uninstall-files.nsh"
  sed 's#.*#  RMDir "$INSTDIR\\&"#' "$WORK/dirs.txt" > "$WORK/uninstall-dirs.nsh"
  makensis -V2 -DVERSION="$VERSION" -DSOURCE="$WIN" -DLISTS="$WORK" -DOUTFILE="$OUT/vexlo-$VERSION-win-x64-setup.exe" \
    tools/release/vexlo.nsi
else
  echo "makensis not found: no Windows installer (apt-get install nsis)"
fi

# macOS: one bundle per processor. The program is Contents/MacOS, the content Contents/Resources, where the
# content locator looks from Contents/MacOS. zip keeps the files' Unix permissions, so the program stays executable.
for rid in osx-arm64 osx-x64; do
  APP=$WORK/$rid/Vexlo.app
  publish "$rid" "$APP/Contents/MacOS"
  mkdir -p "$APP/Contents/Resources"
  cp -r content/. "$APP/Contents/Resources/"
  cp "$WORK/icons/vexlo.icns" "$APP/Contents/Resources/vexlo.icns"
  sed "s/@VERSION@/$VERSION/g" tools/release/Info.plist > "$APP/Contents/Info.plist"
  chmod 755 "$APP/Contents/MacOS/Vexlo.Desktop"
  (cd "$WORK/$rid" && zip -qry -X "$OUT/vexlo-$VERSION-$rid.zip" Vexlo.app)
done

cd "$OUT"
sha256sum -- * > SHA256SUMS
echo "release $VERSION in $OUT:"
ls -l "$OUT" | tail -n +2
cd "$ROOT"
