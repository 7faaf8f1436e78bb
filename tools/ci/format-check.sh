#!/usr/bin/env bash
# Format check of the code files (C#, projects, scripts), as .editorconfig sets them: UTF-8 without a byte-order
# mark, LF line ends, a final line end, spaces (no tabs), no trailing blanks. Exits 1 and names each file that differs.
#   tools/ci/format-check.sh          the check .ci/run makes
#   tools/ci/format-check.sh --full   also the whole layout of the C# files (dotnet format whitespace: indentation,
#                                     spacing, line breaks); "dotnet format whitespace --folder ." fixes what it names
set -euo pipefail
cd "$(dirname "$0")/../.."

mapfile -t files < <( { git ls-files; git ls-files --others --exclude-standard; } \
    | grep -E '\.(cs|csproj|props|targets|slnx|sh)$|^\.ci/run$|(^|/)\.editorconfig$' | sort -u \
    | while IFS= read -r f; do [ -f "$f" ] && printf '%s\n' "$f"; done)

bad=0
report() { echo "format: $1: $2"; bad=1; }
while IFS= read -r f; do report "$f" "has CR line ends"; done < <(grep -l $'\r' "${files[@]}" || true)
while IFS= read -r f; do report "$f" "has tabs"; done < <(grep -l $'\t' "${files[@]}" || true)
while IFS= read -r f; do report "$f" "has trailing blanks"; done < <(grep -lE $'[ \t]+\r?$' "${files[@]}" || true)
while IFS= read -r f; do report "$f" "starts with a byte-order mark"; done < <(grep -l $'^\xef\xbb\xbf' "${files[@]}" || true)
for f in "${files[@]}"; do
  if [ -s "$f" ] && [ -n "$(tail -c 1 "$f")" ]; then report "$f" "does not end with a line end"; fi
done

if [ "${1:-}" = "--full" ]; then
  dotnet format whitespace --folder . --exclude '**/bin/**' '**/obj/**' --verify-no-changes || bad=1
fi

if [ "$bad" -ne 0 ]; then echo "format: some files differ from .editorconfig"; exit 1; fi
echo "format: ${#files[@]} files as .editorconfig sets them"
