#!/usr/bin/env bash
# Builds the instrumented fuzz targets once, then runs one under afl-fuzz for a while.
#   fuzz/fuzz.sh build                 publish and instrument into $OUT (default: fuzz/out)
#   fuzz/fuzz.sh run TARGET [SECONDS]  fuzz TARGET (default 600 s); findings go to $OUT/findings/TARGET
set -euo pipefail
ROOT="$(cd "$(dirname "$0")/.." && pwd)"
OUT="${OUT:-$ROOT/fuzz/out}"
BIN="$OUT/bin"

case "${1:-}" in
  build)
    rm -rf "$BIN"
    dotnet publish "$ROOT/fuzz/Orvik.Fuzz/Orvik.Fuzz.csproj" -c Release -o "$BIN" --nologo -v quiet
    dotnet tool restore >/dev/null
    # Coverage is recorded in our readers and in the parsers they lean on.
    for dll in Orvik.Engine Orvik.Lua Orvik.Content Orvik Orvik.Desktop Google.Protobuf; do
      dotnet sharpfuzz "$BIN/$dll.dll"
    done
    ;;
  run)
    target="${2:?target name}"
    seconds="${3:-600}"
    mkdir -p "$OUT/findings"
    AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 \
      afl-fuzz -i "$ROOT/fuzz/corpus/$target" -o "$OUT/findings/$target" -t 10000 -m none -V "$seconds" \
      -- dotnet "$BIN/Orvik.Fuzz.dll" "$target"
    ;;
  *)
    echo "usage: fuzz/fuzz.sh build | run TARGET [SECONDS]" >&2
    exit 2
    ;;
esac
