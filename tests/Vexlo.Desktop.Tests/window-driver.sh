#!/bin/bash
# Runs the program on a private Xvfb screen and plays input at it once the board is up.
#   window-driver.sh DLL DATA_DIR SHOT SIZE QUIT_AFTER [ACTION...]
# With VEXLO_WINE_PROGRAM set, the Windows build runs under Wine instead (see below).
# SIZE "-" gives no --window switch (the program picks the size, or restores the one it kept)
# Actions, in order:
#   fullscreen    F11 held for a moment (toggles fullscreen)
#   tap X Y       button 1 pressed and, a moment later, released at canvas point X,Y (1080x1920, y from the top)
#   click X Y     button 1 pressed and released at once (xdotool click) at canvas point X,Y
#   key NAME      a key pressed and released at once (xdotool key)
#   wait S        sleep S seconds
# Prints "window WxH" and "position X,Y" after the last action; exits with the program's exit code.
set -u
DLL=$1 DATA=$2 SHOT=$3 SIZE=$4 QUIT=$5
shift 5
mkdir -p "$DATA"
DFILE=$(mktemp)
# -displayfd picks a free display itself, so parallel runs cannot race for one
Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp 3>"$DFILE" >/dev/null 2>&1 &
XPID=$!
trap 'kill $XPID 2>/dev/null; rm -f "$DFILE"' EXIT
for _ in $(seq 1 200); do [ -s "$DFILE" ] && break; sleep 0.05; done
[ -s "$DFILE" ] || { echo "Xvfb did not start" >&2; exit 97; }
export DISPLAY=:$(head -1 "$DFILE")
WINDOW=(--window "$SIZE")
[ "$SIZE" = "-" ] && WINDOW=()
RUN=(dotnet "$DLL") Z=
# VEXLO_WINE_PROGRAM: a published win-x64 Vexlo.Desktop.exe, run under Wine instead (which sees this machine's
# files on drive Z:; WINEPREFIX and the like come from the caller)
[ -n "${VEXLO_WINE_PROGRAM:-}" ] && RUN=(wine "$VEXLO_WINE_PROGRAM") Z=Z:
"${RUN[@]}" --data-dir "$Z$DATA" "${WINDOW[@]}" --play stage:5 --quit-after "$QUIT" --screenshot "$Z$SHOT" >"$DATA/stdout.txt" 2>"$DATA/stderr.txt" &
GPID=$!
for _ in $(seq 1 600); do
  grep -qs "board ready" "$DATA"/logs/*.log && break
  kill -0 $GPID 2>/dev/null || break
  sleep 0.05
done
sleep 0.4
WIN=$(xdotool search --name '^Vexlo$' 2>/dev/null | head -1)
[ -n "$WIN" ] || { echo "no window" >&2; wait $GPID; exit 98; }

# window position of canvas point $1,$2 (the canvas is letterboxed into the window)
at() {
  eval "$(xdotool getwindowgeometry --shell "$WIN")"
  awk -v w="$WIDTH" -v h="$HEIGHT" -v cx="$1" -v cy="$2" 'BEGIN {
    s = w / 1080; if (h / 1920 < s) s = h / 1920
    printf "%d %d", (w - 1080 * s) / 2 + cx * s, (h - 1920 * s) / 2 + cy * s }'
}

while [ $# -gt 0 ]; do
  case $1 in
    fullscreen) xdotool keydown --window "$WIN" F11; sleep 0.15; xdotool keyup --window "$WIN" F11; sleep 0.5; shift ;;
    tap) xdotool mousemove --window "$WIN" $(at "$2" "$3") mousedown 1; sleep 0.15; xdotool mouseup 1; sleep 0.2; shift 3 ;;
    click) xdotool mousemove --window "$WIN" $(at "$2" "$3"); sleep 0.1; xdotool click 1; sleep 0.2; shift 3 ;;
    key) xdotool key --window "$WIN" "$2"; sleep 0.2; shift 2 ;;
    wait) sleep "$2"; shift 2 ;;
    *) echo "unknown action $1" >&2; kill $GPID; exit 99 ;;
  esac
done
eval "$(xdotool getwindowgeometry --shell "$WIN")"
echo "window ${WIDTH}x${HEIGHT}"
echo "position ${X},${Y}"
wait $GPID
