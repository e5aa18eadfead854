#!/usr/bin/env bash
# Kills each content job (first-run extraction, group install, package install) before every one of
# its file operations in turn and checks the device after each kill; prints one line of figures per job.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build Shell.slnx -c Debug -nologo -v q >/dev/null
report="$(mktemp -d)/crash-points.txt"
SHELL_CRASH_POINTS_REPORT="$report" dotnet test tests/EndToEnd.Tests --no-build -nologo \
  --filter "FullyQualifiedName~CrashPoints.CrashPointTests" || status=$?
cat "$report"
exit "${status:-0}"
