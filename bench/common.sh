# Sourced by the comparison scripts. Every contender, ours included, is timed the same way: as a
# whole process, after its output is removed and dirty pages are flushed, so no one pays for
# another's writes.
#   bench_work NAME              -> sets $work (a fresh folder under /tmp) and the exit trap
#   start_nginx ROOT PORT [WORKERS] [CONNECTIONS]
#   fresh PATH...                -> removes the paths and runs sync
#   timed CMD...                 -> prints the seconds CMD took; its standard output is in $work/last.out;
#                                   a failing CMD stops the script
#   stats VALUES...              -> "median min max"
#   median VALUES...             -> the median
#   ratio A B                    -> A / B
#   record NAME OURS THEIRS WHAT RATIOS...  -> one row of the run-all table (when $BENCH_TABLE is set);
#                                   OURS_FIG and THEIRS_FIG (the two medians with their unit), TARGET
#                                   and CHECKS (what every run checked) fill its other columns

pids=()
bench_cleanup() {
    for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
    [ -n "${BENCH_KEEP:-}" ] || rm -rf "$work"
}

bench_work() {
    work=$(mktemp -d "/tmp/$1.XXXXXX")
    chmod 755 "$work"  # nginx workers read the tree as another user
    trap bench_cleanup EXIT
}

start_nginx() {
    local root=$1 port=$2 workers=${3:-1} connections=${4:-64}
    cat > "$work/nginx.conf" <<CONF
daemon off;
worker_processes $workers;
pid $work/nginx.pid;
error_log $work/nginx-error.log;
events { worker_connections $connections; }
http {
  access_log off;
  sendfile on;
  server { listen 127.0.0.1:$port; root $root; }
}
CONF
    nginx -c "$work/nginx.conf" &
    pids+=($!)
}

fresh() {
    rm -rf "$@"
    sync
}

timed() {
    local start end
    start=$(date +%s.%N)
    if ! "$@" > "$work/last.out"; then
        echo "bench: '$*' failed: $(cat "$work/last.out")" >&2
        exit 1
    fi
    end=$(date +%s.%N)
    awk -v s="$start" -v e="$end" 'BEGIN { printf "%.3f", e - s }'
}

median() { stats "$@" | cut -d' ' -f1; }

stats() {
    printf '%s\n' "$@" | sort -g | awk '{ v[NR] = $1 } END { printf "%s %s %s", v[int((NR + 1) / 2)], v[1], v[NR] }'
}

ratio() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%.3f", a / b }'; }

md5_of() { md5sum "$1" | cut -d' ' -f1; }

# Fails the script when FILE's digest is not DIGEST: a fast run with wrong bytes is worth nothing.
check_digest() {
    local got
    got=$(md5_of "$1")
    if [ "$got" != "$2" ]; then echo "bench: $3 wrote $1 with digest $got, served $2" >&2; exit 1; fi
}

record() {
    local name=$1 ours=$2 theirs=$3 what=$4; shift 4
    read -r med min max <<< "$(stats "$@")"
    echo "ratio $name ($ours / $theirs, $what): median $med, min $min, max $max over $# runs"
    [ -n "${BENCH_TABLE:-}" ] && echo "$name|$ours ${OURS_FIG:-}|$theirs ${THEIRS_FIG:-}|$what|$med|$min|$max|$#|${TARGET:-}|${CHECKS:-}" >> "$BENCH_TABLE"
    return 0
}
