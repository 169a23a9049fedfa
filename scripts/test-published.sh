#!/usr/bin/env bash
# The desktop window tests against the build players run: the game and the test host (the game with the tests' own
# scenes) published for linux-x64 as scripts/publish.sh publishes it (NativeAOT), into one folder of their own, and
# the tests pointed at it (HOLLOW_HOUSE_PUBLISHED) instead of the dlls built for them.
# Usage: scripts/test-published.sh [dotnet test options...]
set -euo pipefail
cd "$(dirname "$0")/.."
command -v clang >/dev/null || { echo "error: NativeAOT links with clang (Debian: clang zlib1g-dev)." >&2; exit 1; }
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
for project in src/HollowHouse.Desktop tests/HollowHouse.Desktop.TestHost; do
  dotnet publish "$project" -c Release -r linux-x64 --self-contained -p:PublishAot=true -o "$out" --nologo -v quiet
done
HOLLOW_HOUSE_PUBLISHED="$out" dotnet test tests/HollowHouse.Desktop.Tests "$@"
