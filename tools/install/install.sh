#!/usr/bin/env bash
# Installs the game for this user: a self-contained program (no .NET SDK or runtime needed to play it) in a
# folder of the user's choice, a desktop menu entry and the icon.
#   tools/install/install.sh [DIR]          install into DIR (default ~/.local/opt/vexlo)
#   tools/install/install.sh --uninstall    remove the program, its menu entry and its icon
# The player's data folder (settings, logs) is never touched: a folder that is, holds or lies inside a data folder
# of the game is refused as the install folder, since an update or an uninstall deletes the install folder.
set -euo pipefail
cd "$(dirname "$0")/../.."

DATA_HOME=${XDG_DATA_HOME:-$HOME/.local/share}
[[ $DATA_HOME = /* ]] || DATA_HOME=$HOME/.local/share
ENTRY=$DATA_HOME/applications/vexlo.desktop
ICONS=$DATA_HOME/icons/hicolor
RECORD=$DATA_HOME/vexlo-install.txt   # where the program went, for the uninstall
MARK=.vexlo-install                   # inside the program folder: only such a folder is ever deleted
SIZES=(16 24 32 48 64 128 256)
GAME_DATA=$DATA_HOME/vexlo            # the game's default data folder

# Why DIR cannot be an install folder, or nothing: it is, holds or lies inside the game's default data folder or
# any folder holding a settings file of the game (one given with --data-dir).
data_folder_in() {
  local dir=$1 data up found
  data=$(realpath -m "$GAME_DATA")
  if [[ ${dir%/}/ == "${data%/}"/* || ${data%/}/ == "${dir%/}"/* ]]; then
    echo "$data"; return
  fi
  for ((up = 0; up < 64; up++)); do
    [[ -f $dir/settings.db ]] && { echo "$dir"; return; }
    [[ $dir == / ]] && break
    dir=$(dirname "$dir")
  done
  if [[ -d $1 ]]; then
    found=$(find "$1" -name settings.db -type f -print -quit 2>/dev/null || true)
    [[ -n $found ]] && dirname "$found"
  fi
  return 0
}

refresh_menus() {
  command -v update-desktop-database >/dev/null && update-desktop-database -q "$DATA_HOME/applications" || true
  command -v gtk-update-icon-cache >/dev/null && gtk-update-icon-cache -q -t "$ICONS" 2>/dev/null || true
}

if [[ ${1:-} == --uninstall ]]; then
  if [[ -f $RECORD ]]; then
    dir=$(cat "$RECORD")
    data=$(data_folder_in "$dir")
    if [[ -n $data ]]; then echo "$dir is left as it is: the game's data folder $data is in it or around it" >&2
    elif [[ -f $dir/$MARK ]]; then rm -rf -- "$dir"; echo "removed $dir"
    else echo "$dir does not hold an installed copy; left as it is" >&2; fi
    rm -f -- "$RECORD"
  fi
  rm -f -- "$ENTRY"
  for s in "${SIZES[@]}"; do rm -f -- "$ICONS/${s}x${s}/apps/vexlo.png"; done
  refresh_menus
  echo "uninstalled (the player's data in ${XDG_DATA_HOME:-~/.local/share}/vexlo stays)"
  exit 0
fi

DIR=$(realpath -m "${1:-$HOME/.local/opt/vexlo}")
data=$(data_folder_in "$DIR")
if [[ -n $data ]]; then
  echo "$DIR cannot be the install folder: it is, holds or lies inside the game's data folder $data; choose another folder" >&2
  exit 2
fi
if [[ -e $DIR && ! -f $DIR/$MARK && -n $(ls -A "$DIR" 2>/dev/null) ]]; then
  echo "$DIR is not empty and holds no installed copy; choose an empty or new folder" >&2
  exit 2
fi
case $(uname -m) in
  x86_64) RID=linux-x64 ;;
  aarch64|arm64) RID=linux-arm64 ;;
  *) echo "no build for $(uname -m)" >&2; exit 2 ;;
esac

OLD=
[[ -f $RECORD ]] && OLD=$(cat "$RECORD")
[[ -n $OLD ]] && OLD=$(realpath -m "$OLD")

echo "publishing for $RID into $DIR"
rm -rf -- "$DIR"
dotnet publish src/Vexlo.Desktop -c Release -r "$RID" --self-contained true -p:DebugType=none -o "$DIR" --nologo -v quiet
# the program finds its content folder beside it
cp -r content "$DIR/content"
touch "$DIR/$MARK"
mkdir -p "$(dirname "$RECORD")"
echo "$DIR" > "$RECORD"

for s in "${SIZES[@]}"; do
  install -D -m 644 "content/Image/Logo/Icon/vexlo_$s.png" "$ICONS/${s}x${s}/apps/vexlo.png"
done
mkdir -p "$(dirname "$ENTRY")"
cat > "$ENTRY" <<DESKTOP
[Desktop Entry]
Type=Application
Version=1.0
Name=Vexlo
GenericName=Puzzle game
Comment=Sort the coloured layers into tubes of their own
Exec="$DIR/Vexlo.Desktop"
TryExec=$DIR/Vexlo.Desktop
Path=$DIR
Icon=vexlo
Terminal=false
Categories=Game;LogicGame;
Keywords=puzzle;sort;tubes;
StartupWMClass=Vexlo
DESKTOP
refresh_menus
# one install at a time: the menu entry, the icon and the uninstall follow the new one, so the earlier one goes
if [[ -n $OLD && $OLD != "$DIR" && -e $OLD ]]; then
  if [[ -f $OLD/$MARK && -z $(data_folder_in "$OLD") ]]; then
    rm -rf -- "$OLD"; echo "removed the earlier install in $OLD"
  else
    echo "the earlier install in $OLD is left as it is (the game's data is in it or around it); the menu now starts $DIR" >&2
  fi
fi
echo "installed: start Vexlo from the desktop's menu, or run $DIR/Vexlo.Desktop"
