#!/usr/bin/env bash
# Coverage-guided fuzzing of one format with AFL++ and SharpFuzz:
#   tests/Fuzz/fuzz-afl.sh stage|save-text|share-code SECONDS
# Needs afl-fuzz (apt-get install afl++) and the sharpfuzz tool (dotnet tool install SharpFuzz.CommandLine).
set -euo pipefail
format=${1:-stage}
seconds=${2:-120}
here=$(cd "$(dirname "$0")" && pwd)
work=$(mktemp -d /tmp/lumaze-afl-XXXX)
dotnet publish "$here/Fuzz.csproj" -c Release -o "$work/bin" -v q >/dev/null
for dll in Nexo DQ_Tool DQ.MZ; do sharpfuzz "$work/bin/$dll.dll"; done
mkdir -p "$work/in"
case "$format" in
  stage) cp "$here/../../content/StageAssets/Level0/Stage0.json" "$here/Fixtures/stage/"*.json "$work/in/" ;;
  save-text) cp "$here/Fixtures/save-text/"*.json "$work/in/" ;;
  share-code) cp "$here/Fixtures/share-code/"* "$work/in/" ;;
esac
export AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1
timeout "$seconds" afl-fuzz -i "$work/in" -o "$work/out" -t 10000 -m none -- dotnet "$work/bin/Fuzz.dll" --afl "$format" || true
grep -E "execs_done|corpus_count|saved_crashes|saved_hangs|execs_per_sec" "$work/out/default/fuzzer_stats"
echo "findings in $work/out/default"
