#!/usr/bin/env bash
# Runs every test project. Installs the Debian packages tests need first (when root and missing).
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/install-deps.sh
dotnet build Shell.slnx -c Debug -nologo -v q
status=0
for project in tests/*.Tests/*.csproj; do
  echo "== $project"
  dotnet test "$project" --no-build -nologo || status=1
done
exit $status
