#!/usr/bin/env bash
# Lists the failed tests of every .trx file under a folder, each with the first lines of its message,
# so the end of a CI log says what failed.
dir="${1:-TestResults}"
while IFS= read -r -d '' f; do
  awk '
    /<UnitTestResult / {
      name = ""; failed = 0
      if (match($0, /testName="[^"]*"/)) name = substr($0, RSTART + 10, RLENGTH - 11)
      if ($0 ~ /outcome="(Failed|Error|Timeout|Aborted)"/) { failed = 1; print "FAILED " name }
      inmsg = 0; lines = 0
    }
    failed && /<Message>/ { inmsg = 1; sub(/.*<Message>/, "") }
    failed && inmsg {
      line = $0; done = sub(/<\/Message>.*/, "", line)
      if (lines < 6) { gsub(/&lt;/, "<", line); gsub(/&gt;/, ">", line); gsub(/&quot;/, "\"", line); gsub(/&amp;/, "\\&", line); print "    " line }
      lines++
      if (done) { inmsg = 0; failed = 0 }
    }
  ' "$f"
done < <(find "$dir" -name '*.trx' -print0 2>/dev/null)
