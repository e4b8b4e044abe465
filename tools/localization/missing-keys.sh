#!/usr/bin/env bash
# Lists the rows of the English localization table that another language's table lacks, one per line as
# "CODE<TAB>english row", and the keys a table has that the English one does not, as "CODE<TAB>extra KEY".
# With a language code (DE, ZH-TW, ...) only that table is compared. Exits 1 when anything is listed.
set -euo pipefail
dir="$(cd "$(dirname "$0")/../../content/StreamingAssets/Localization" && pwd)"
english="$dir/Ovra Localization - EN.csv"
found=0
for table in "$dir"/"Ovra Localization - "*.csv; do
  code="${table##*Ovra Localization - }"
  code="${code%.csv}"
  if [ "$code" = "EN" ] || { [ $# -gt 0 ] && [ "$code" != "$1" ]; }; then
    continue
  fi

  # Keys are the first cell and never quoted, so the text before the first comma is the key.
  while IFS= read -r row; do
    printf '%s\t%s\n' "$code" "$row"
    found=1
  done < <(awk -F, 'NR == FNR { if ($0 != "") have[$1] = 1; next } $0 != "" && !($1 in have)' "$table" "$english")
  while IFS= read -r key; do
    printf '%s\textra %s\n' "$code" "$key"
    found=1
  done < <(awk -F, 'NR == FNR { if ($0 != "") want[$1] = 1; next } $0 != "" && !($1 in want) { print $1 }' "$english" "$table")
done
exit $found
