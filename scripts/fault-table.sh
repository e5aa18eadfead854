#!/usr/bin/env bash
# Runs the fault suite (every row headless against servers on 127.0.0.1) and prints the fault table
# it produced: one line per row with the job's result line, its events, its time and the verdict.
# Needs root for the full and read-only data directories (small tmpfs mounts); without it those rows
# are skipped with the reason.
set -uo pipefail
cd "$(dirname "$0")/.."
dotnet build tests/Faults.Tests -c Debug -nologo -v q >/dev/null || exit 1
table=$(mktemp /tmp/fault-table.XXXXXX.md)
trap 'rm -f "$table"' EXIT
FAULT_TABLE="$table" dotnet test tests/Faults.Tests --no-build -nologo | grep -E '^(Passed|Failed)!|^\s+Failed '
status=${PIPESTATUS[0]}
cat "$table"
exit "$status"
