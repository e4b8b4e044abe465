#!/usr/bin/env bash
# Fails when the checked-in accessors differ from what the schema compiler makes of the schema.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
checked_in="$repo/src/Ovra.Game/persistence/Generated"
fresh="$(mktemp -d)"
trap 'rm -rf "$fresh"' EXIT
(cd "$here" && npm ci --no-audit --no-fund)
bash "$here/generate.sh" "$fresh"
if ! diff -r -x .editorconfig "$checked_in" "$fresh"; then
  echo "The generated save-file accessors are out of date: run tools/flatbuffers/generate.sh and commit the result." >&2
  exit 1
fi
echo "Generated save-file accessors are up to date."
