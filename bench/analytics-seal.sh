#!/usr/bin/env bash
# What sealing one analytics batch costs the main thread while 100 or 40,000 unsent batches wait,
# beside listing the outbox folder (what every seal did before) and the rename alone (the floor).
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
if ! built=$(dotnet build -c Release "$here/Benchmarks" -v q -nologo); then echo "$built" >&2; exit 1; fi
for waiting in 100 40000; do
    dotnet "$here/Benchmarks/bin/Release/net10.0/Benchmarks.dll" seal "$waiting"
done
