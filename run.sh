#!/usr/bin/env bash
# Builds and starts the game. Options go to the game: ./run.sh --lang en --data-dir /tmp/puppy
set -euo pipefail
cd "$(dirname "$0")"
exec dotnet run --project src/Pawbloom.Desktop -c Release -- "$@"
