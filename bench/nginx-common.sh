# Sourced by the comparison scripts: a work folder removed on exit, background processes stopped on
# exit, and nginx serving a folder on 127.0.0.1 with sendfile.
#   bench_work NAME            -> sets $work (a fresh folder under /tmp) and the exit trap
#   start_nginx ROOT PORT [WORKERS] [CONNECTIONS]

pids=()
bench_cleanup() {
    for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
    rm -rf "$work"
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
