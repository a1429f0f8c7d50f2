#!/usr/bin/env bash
# A long headless autoplay run: memory over time and the size of every file the game keeps.
#   bench/long-run.sh [ATTEMPTS] [DATA_DIR]
# Builds the executable in Release, plays ATTEMPTS attempts (default 1000) in a fresh data folder,
# samples the process's resident memory every second, and prints the peak working set, the
# resident memory at each tenth of the run, and the data folder's files with their sizes.
set -euo pipefail
attempts="${1:-1000}"
data="${2:-$(mktemp -d /tmp/gear-long-run.XXXXXX)}"
root="$(cd "$(dirname "$0")/.." && pwd)"
dotnet build -c Release "$root/src/Desktop" -v quiet -nologo > /dev/null
exe="$root/src/Desktop/bin/Release/net10.0/gear-gun"
samples="$data.rss.csv"
"$exe" --headless --autoplay --attempts "$attempts" --data-dir "$data" > "$data.attempts.jsonl" &
pid=$!
echo "seconds,rss_kib,attempts" > "$samples"
start=$(date +%s)
while kill -0 "$pid" 2> /dev/null; do
  rss=$(awk '/VmRSS/ {print $2}' "/proc/$pid/status" 2> /dev/null || true)
  hwm=$(awk '/VmHWM/ {print $2}' "/proc/$pid/status" 2> /dev/null || true)
  [ -n "$hwm" ] && peak="$hwm"
  [ -n "$rss" ] && echo "$(( $(date +%s) - start )),$rss,$(grep -c '"attempt"' "$data.attempts.jsonl" || true)" >> "$samples"
  sleep 1
done
wait "$pid"
echo "summary: $(tail -1 "$data.attempts.jsonl")"
echo "peak working set: $(( ${peak:-0} / 1024 )) MiB"
echo "resident memory (MiB) by attempts played:"
awk -F, 'NR > 1 { print $3 "\t" int($2 / 1024) }' "$samples" | awk -v n="$attempts" 'BEGIN { step = n / 10 } { if ($1 >= next_at) { print "  " $1 " attempts\t" $2; next_at = $1 + step } }'
echo "files in $data:"
find "$data" -type f -printf '  %8s bytes  %P\n' | sort -k3
echo "total: $(du -sb "$data" | cut -f1) bytes"
