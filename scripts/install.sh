#!/usr/bin/env bash
# Installs Hollow House for this user the way the desktop expects it, or (--uninstall, or as uninstall.sh) removes
# exactly what it installed:
#   the game's files       $XDG_DATA_HOME/hollow-house-app/           (default ~/.local/share/hollow-house-app)
#   the command            $XDG_BIN_HOME/hollow-house, a link to it   (default ~/.local/bin/hollow-house)
#   the menu entry         $XDG_DATA_HOME/applications/hollow-house.desktop
#   the icon               $XDG_DATA_HOME/icons/hicolor/NxN/apps/hollow-house.png
# The player's data ($XDG_DATA_HOME/hollow-house) and cache ($XDG_CACHE_HOME/hollow-house) are the game's own: never
# touched here, so a reinstall or an uninstall keeps the preferences.
#
# Usage: install.sh [BUILD]    BUILD: an unpacked linux-x64 build; by default the folder this script is in when it is
#                              one (the archive's copy), else the checkout's dist/ build (scripts/publish.sh makes it)
#        install.sh --uninstall    (uninstall.sh does the same)
set -euo pipefail

here=$(cd "$(dirname "$0")" && pwd)
uninstall=false
[ "$(basename "$0")" = "uninstall.sh" ] && uninstall=true
if [ "${1:-}" = "--uninstall" ]; then uninstall=true; shift; fi

fail() { echo "error: $*" >&2; exit 1; }

# XDG paths must be absolute; anything else is ignored, as the game itself does.
absolute_or() { case "${1:-}" in /*) printf '%s' "$1" ;; *) printf '%s' "$2" ;; esac; }
[ -n "${HOME:-}" ] || fail "HOME is not set: there is no home folder to install into."
data_home=$(absolute_or "${XDG_DATA_HOME:-}" "$HOME/.local/share")
bin_home=$(absolute_or "${XDG_BIN_HOME:-}" "$HOME/.local/bin")
cache_home=$(absolute_or "${XDG_CACHE_HOME:-}" "$HOME/.cache")
app="$data_home/hollow-house-app"
player_data="$data_home/hollow-house"
command_link="$bin_home/hollow-house"
entry="$data_home/applications/hollow-house.desktop"
sizes="16 24 32 48 64 128 256"
marker=".hollow-house-app"

icon_path() { printf '%s' "$data_home/icons/hicolor/$1x$1/apps/hollow-house.png"; }

# Ours: a link into the game's folder, a menu entry that starts it, a folder carrying the marker.
link_is_ours() { [ -L "$command_link" ] && [ "$(readlink "$command_link")" = "$app/hollow-house" ]; }
entry_is_ours() { [ -f "$entry" ] && grep -qF "TryExec=$app/hollow-house" "$entry"; }

remove_installed() {
  if link_is_ours; then rm -f "$command_link"; fi
  if entry_is_ours; then rm -f "$entry"; fi
  for n in $sizes; do
    rm -f "$(icon_path "$n")"
    # The size's folders go only when nothing else is in them; the theme's own folder stays.
    rmdir "$data_home/icons/hicolor/${n}x${n}/apps" "$data_home/icons/hicolor/${n}x${n}" 2>/dev/null || true
  done
  if [ -f "$app/$marker" ]; then rm -rf "$app"; fi
}

if $uninstall; then
  [ -e "$app" ] && [ ! -f "$app/$marker" ] && fail "'$app' was not made by this installer: it is left as it is."
  remove_installed
  echo "Hollow House is uninstalled."
  echo "Your preferences and log are kept in $player_data, the start-up cache in $cache_home/hollow-house: delete those folders to remove them too."
  exit 0
fi

# What to install.
if [ $# -gt 0 ]; then build=$(cd "$1" && pwd)
elif [ -x "$here/hollow-house" ]; then build=$here
else
  version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$here/../Directory.Build.props")
  build="$here/../dist/hollow-house-$version-linux-x64"
  [ -x "$build/hollow-house" ] || fail "no build at '$build': run scripts/publish.sh first, or name an unpacked build."
  build=$(cd "$build" && pwd)
fi
[ -x "$build/hollow-house" ] || fail "'$build' holds no hollow-house executable: name an unpacked linux-x64 build."
# The menu entry and icons: the archive carries them under share/; a checkout has them in packaging/linux.
share="$build/share"
[ -d "$share" ] || share="$here/../packaging/linux"
[ -f "$share/hollow-house.desktop" ] || fail "the menu entry is missing from '$share'."

# Never inside the player's data folder, never over something of someone else's.
[ "$app" != "$player_data" ] || fail "the game's folder would be the player's data folder."
[ -e "$app" ] && [ ! -f "$app/$marker" ] && fail "'$app' exists and was not made by this installer: move it away first."
{ [ -e "$command_link" ] || [ -L "$command_link" ]; } && ! link_is_ours && fail "'$command_link' exists and is not this game's: move it away first."
[ -e "$entry" ] && ! entry_is_ours && fail "'$entry' exists and is not this game's: move it away first."
case "$app" in *[\"\`\$\\%]*) fail "the folder '$app' has a character a menu entry cannot start: set XDG_DATA_HOME to a plainer path." ;; esac

# The game's files, whole: copied beside the old ones, then put in their place.
mkdir -p "$data_home" "$bin_home" "$data_home/applications"
rm -rf "$app.new"
cp -a "$build" "$app.new"
rm -rf "$app.new/share"
: > "$app.new/$marker"
remove_installed
mv "$app.new" "$app"

ln -s "$app/hollow-house" "$command_link"
sed -e "s|@PATH@|$app/hollow-house|" -e "s|@EXEC@|\"$app/hollow-house\"|" "$share/hollow-house.desktop" > "$entry"
chmod 644 "$entry"
for n in $sizes; do
  mkdir -p "$(dirname "$(icon_path "$n")")"
  install -m 644 "$share/icons/hicolor/${n}x${n}/apps/hollow-house.png" "$(icon_path "$n")"
done
# Icon caches notice a theme folder that changed.
touch "$data_home/icons/hicolor"

# Not asked for its version here: any start of the game makes its cache folder, and installing makes no player folders.
echo "Hollow House is installed: 'hollow-house' starts it, and so does the desktop's menu."
case ":${PATH:-}:" in *":$bin_home:"*) ;; *) echo "Note: $bin_home is not on your PATH; add it to start the game by name." ;; esac
