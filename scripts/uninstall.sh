#!/usr/bin/env bash
# Removes what install.sh installed, and nothing else: the player's data and cache folders stay.
exec "$(dirname "$0")/install.sh" --uninstall "$@"
