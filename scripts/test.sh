#!/usr/bin/env bash
# Runs every test of the solution. Window tests need an X display: when DISPLAY is unset and Xvfb is
# installed, a private Xvfb (1920×1080, room for the largest window tests) is started for the run and stopped afterwards.
# Ends with a line "N passed, N failed" counted from the TRX result files.
set -uo pipefail
cd "$(dirname "$0")/.."

results="TestResults"
rm -rf "$results"
xvfb_pid=""
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ] && command -v Xvfb >/dev/null 2>&1; then
  for n in $(seq 90 120); do
    if [ ! -e "/tmp/.X11-unix/X$n" ] && [ ! -e "/tmp/.X$n-lock" ]; then
      # -noreset: by default Xvfb resets when its last client leaves and hangs up on whoever connects
      # meanwhile, so a test opening a window just after another closed one failed now and then.
      Xvfb ":$n" -screen 0 1920x1080x24 -nolisten tcp -noreset >/dev/null 2>&1 &
      xvfb_pid=$!
      export DISPLAY=":$n"
      sleep 1
      break
    fi
  done
fi
cleanup() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null; }
trap cleanup EXIT

# Build in parallel, then run the test projects one at a time: the window tests share one X server and a
# software renderer, and several test hosts drawing at once under load have been seen to crash one of them.
dotnet build Korvo.slnx -nologo -v q
status=$?
if [ "$status" -eq 0 ]; then
  dotnet test Korvo.slnx --no-build -m:1 --logger "trx" --results-directory "$results" "$@"
  status=$?
fi

# A test host that crashed (rather than a test that failed) is run once more: window tests drive Mesa's
# software renderer, which has been seen to crash a host now and then on a loaded machine. The crash is
# reported either way, so it stays visible.
for trx in "$results"/*.trx; do
  [ -e "$trx" ] || continue
  if grep -q "Test host process crashed" "$trx"; then
    dll=$(grep -o 'storage="[^"]*"' "$trx" | head -1 | sed 's/storage="//; s/"$//')
    name=$(basename "$dll" .dll)
    project=$(find tests -iname "$name.csproj" | head -1)
    echo "warning: the test host of $name crashed; running it once more"
    if [ -n "$project" ]; then
      rm -f "$trx"
      dotnet test "$project" --no-build --logger "trx" --results-directory "$results" "$@"
      [ $? -eq 0 ] && status=0
    fi
  fi
done

passed=0
failed=0
for trx in "$results"/*.trx; do
  [ -e "$trx" ] || continue
  counters=$(grep -o '<Counters [^>]*>' "$trx" | head -1)
  p=$(echo "$counters" | grep -o ' passed="[0-9]*"' | grep -o '[0-9]*')
  f=$(echo "$counters" | grep -o ' failed="[0-9]*"' | grep -o '[0-9]*')
  passed=$((passed + ${p:-0}))
  failed=$((failed + ${f:-0}))
done
for trx in "$results"/*.trx; do
  # A host that crashed again counts as a failure, whatever its finished tests said.
  [ -e "$trx" ] && grep -q "Test host process crashed" "$trx" && failed=$((failed + 1))
done
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then
  # The build or a test host failed before any result was written: count it as a failure.
  failed=1
fi
echo "$passed passed, $failed failed"
[ "$status" -eq 0 ] && [ "$failed" -eq 0 ]
