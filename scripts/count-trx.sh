#!/usr/bin/env bash
# Sums the counters of every .trx file under a folder: prints "passed failed skipped".
dir="${1:-TestResults}"
passed=0; failed=0; skipped=0
while IFS= read -r -d '' f; do
  line=$(grep -o '<Counters [^>]*>' "$f" | head -1)
  get() { echo "$line" | sed -n "s/.* $1=\"\([0-9]*\)\".*/\1/p"; }
  p=$(get passed); fl=$(get failed); nx=$(get notExecuted); er=$(get error); to=$(get timeout); ab=$(get aborted)
  passed=$((passed + ${p:-0}))
  failed=$((failed + ${fl:-0} + ${er:-0} + ${to:-0} + ${ab:-0}))
  skipped=$((skipped + ${nx:-0}))
done < <(find "$dir" -name '*.trx' -print0 2>/dev/null)
echo "$passed $failed $skipped"
