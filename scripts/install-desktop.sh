#!/usr/bin/env bash
# Puts Heap Hustle in the desktop's application menu for this user: a freedesktop entry (applications/heaphustle.desktop)
# and the icon at every hicolor size, under $XDG_DATA_HOME (default ~/.local/share). Nothing outside that folder is
# touched and no root is needed.
#   install-desktop.sh [--exec PATH]   install or refresh (PATH: the game's program; default: the one beside this
#                                       script in a published build, else this checkout's Release build)
#   install-desktop.sh --uninstall     remove the entry and the icons again
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
id=heaphustle

usage() { sed -n '2,7p' "$0" | sed 's/^# \{0,1\}//'; }
mode=install exe=""
while [ $# -gt 0 ]; do
  case "$1" in
    --uninstall) mode=uninstall ;;
    --exec) [ $# -ge 2 ] || { echo "install-desktop: --exec needs a path" >&2; exit 2; }; exe=$2; shift ;;
    -h|--help) usage; exit 0 ;;
    *) echo "install-desktop: unknown argument '$1' (--help lists them)" >&2; exit 2 ;;
  esac
  shift
done

# The base-directory rules: a relative or empty XDG_DATA_HOME is ignored.
data=${XDG_DATA_HOME:-}
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
apps="$data/applications"
icons="$data/icons/hicolor"
sizes="16 22 24 32 48 64 128 256 512"

refresh() {
  command -v update-desktop-database >/dev/null && update-desktop-database -q "$apps" 2>/dev/null || true
  command -v gtk-update-icon-cache >/dev/null && [ -f "$icons/index.theme" ] && gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true
}

if [ "$mode" = uninstall ]; then
  rm -f "$apps/$id.desktop" "$icons/scalable/apps/$id.svg"
  for n in $sizes; do rm -f "$icons/${n}x${n}/apps/$id.png"; done
  refresh
  echo "install-desktop: removed Heap Hustle's menu entry and icons from $data"
  exit 0
fi

if [ -z "$exe" ]; then
  for candidate in "$here/HeapHustle" "$here/../src/HeapHustle/bin/Release/net10.0/HeapHustle"; do
    [ -x "$candidate" ] && { exe=$candidate; break; }
  done
  [ -n "$exe" ] || { echo "install-desktop: no game found beside this script; publish or build it first, or pass --exec PATH" >&2; exit 1; }
fi
[ -x "$exe" ] && [ -f "$exe" ] || { echo "install-desktop: '$exe' is not a program" >&2; exit 1; }
exe=$(cd "$(dirname "$exe")" && pwd)/$(basename "$exe")
art="$(dirname "$exe")/assets/Icons"
[ -d "$art/hicolor" ] || { echo "install-desktop: the icons are missing from $art" >&2; exit 1; }

for n in $sizes; do
  install -D -m 644 "$art/hicolor/${n}x${n}/apps/$id.png" "$icons/${n}x${n}/apps/$id.png"
done
install -D -m 644 "$art/$id.svg" "$icons/scalable/apps/$id.svg"

# Exec takes the path in double quotes with ", `, $ and \ escaped, and % doubled; other keys take it as it is.
quoted=$(printf '%s' "$exe" | sed -e 's/[\\"`$]/\\&/g' -e 's/%/%%/g')
quoted=$(printf '%s' "$quoted" | sed -e 's/\\/\\\\/g')
plain=$(printf '%s' "$exe" | sed -e 's/\\/\\\\/g')
mkdir -p "$apps"
tmp=$(mktemp "$apps/.$id.XXXXXX")
cat > "$tmp" <<DESKTOP
[Desktop Entry]
Type=Application
Version=1.4
Name=Heap Hustle
GenericName=Physics Game
GenericName[de]=Physikspiel
GenericName[fr]=Jeu de physique
GenericName[es]=Juego de física
GenericName[it]=Gioco di fisica
GenericName[pt]=Jogo de física
GenericName[ru]=Физическая игра
GenericName[ja]=物理ゲーム
GenericName[ko]=물리 게임
GenericName[zh_CN]=物理游戏
GenericName[zh_TW]=物理遊戲
GenericName[ar]=لعبة فيزياء
Comment=Draw lines to hold the falling pile together
Comment[de]=Zeichne Linien, die den fallenden Stapel zusammenhalten
Comment[fr]=Tracez des lignes pour faire tenir la pile qui tombe
Comment[es]=Dibuja líneas para sostener la pila que cae
Comment[it]=Disegna linee per tenere insieme la pila che cade
Comment[pt]=Desenhe linhas para segurar a pilha que cai
Comment[ru]=Рисуй линии, чтобы удержать падающую груду
Comment[ja]=線を描いて、落ちてくる山を支えよう
Comment[ko]=선을 그려 떨어지는 더미를 지탱하세요
Comment[zh_CN]=画线撑住不断落下的物品堆
Comment[zh_TW]=畫線撐住不斷落下的物品堆
Comment[ar]=ارسم خطوطًا لتثبيت الكومة المتساقطة
Exec="$quoted"
TryExec=$plain
Path=$(printf '%s' "$(dirname "$exe")" | sed -e 's/\\/\\\\/g')
Icon=$id
Terminal=false
Categories=Game;ArcadeGame;
Keywords=physics;stack;draw;pile;island;
StartupNotify=true
StartupWMClass=Heap Hustle
DESKTOP
chmod 644 "$tmp"
mv -f "$tmp" "$apps/$id.desktop"
refresh
echo "install-desktop: Heap Hustle is in the application menu ($apps/$id.desktop, starting $exe)"
