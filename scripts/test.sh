#!/usr/bin/env bash
# Runs every test project at once, each into its own log under TestResults/logs/; prints every
# project's progress while they run, then each project's result and its failed tests. Installs the
# Debian packages tests need first (when root and missing). Extra arguments go to every
# `dotnet test` (for example --filter "FullyQualifiedName~Walk").
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/install-deps.sh
started=$SECONDS
dotnet build Shell.slnx -c Debug -nologo -v q
logs=TestResults/logs
mkdir -p "$logs"

projects=()
declare -A pids
for project in tests/*.Tests/*.csproj; do
  name=$(basename "$project" .csproj)
  projects+=("$name")
  # Each project writes its own exit code, so the result never depends on the shell still holding it.
  rm -f "$logs/$name.exit"
  { code=0; dotnet test "$project" --no-build -nologo --logger "console;verbosity=normal" "$@" >"$logs/$name.log" 2>&1 || code=$?; echo $code >"$logs/$name.exit"; } &
  pids[$name]=$!
done

count() { grep -c "^ *$1 " "$logs/$2.log" || true; }
elapsed() { printf '%dm%02ds' $(((SECONDS - started) / 60)) $(((SECONDS - started) % 60)); }

# One line every 20 s: each running project with its passed and failed tests so far.
while true; do
  running=()
  for name in "${projects[@]}"; do
    kill -0 "${pids[$name]}" 2>/dev/null && running+=("$name $(count Passed "$name")/$(count Failed "$name")")
  done
  [ ${#running[@]} -eq 0 ] && break
  echo "[$(elapsed)] running (passed/failed): $(IFS=,; echo "${running[*]}" | sed 's/,/, /g')"
  for _ in $(seq 20); do
    sleep 1
    still=0
    for name in "${projects[@]}"; do kill -0 "${pids[$name]}" 2>/dev/null && still=1; done
    [ $still -eq 0 ] && break
  done
done

status=0
for name in "${projects[@]}"; do
  wait "${pids[$name]}" || true
  code=$(cat "$logs/$name.exit" 2>/dev/null || echo "none")
  if [ "$code" = 0 ]; then result=passed; else result="FAILED (exit $code)"; status=1; fi
  echo "== $name: $result ($(count Passed "$name") passed, $(count Failed "$name") failed, $(count Skipped "$name") skipped; log $logs/$name.log)"
  grep "^ *Failed " "$logs/$name.log" | sed 's/^ */   /' || true
done
echo "== all tests: $([ $status -eq 0 ] && echo passed || echo FAILED) in $(elapsed)"
exit $status
