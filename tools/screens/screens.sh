#!/usr/bin/env bash
# Screenshots of the game's screens, taken the same way every run (fixed frame time, fixed seed,
# a fresh data folder each), and a pixel comparison of two sets.
#
#   tools/screens/screens.sh capture DIR      one PNG per screen into DIR (builds the app first)
#   tools/screens/screens.sh compare A B      exit 0 when every screen in A is pixel-identical in B
#   tools/screens/screens.sh against COMMIT   captures COMMIT (from a copy of its tree) and the
#                                             working tree, then compares them
#
# Runs under the display there is, else under xvfb-run with software GL.
set -euo pipefail
cd "$(dirname "$0")/../.."

# name|frames|arguments
SCREENS=(
  "title-ja|240|--lang ja"
  "title-en|240|--lang en"
  "game|120|--mode normal --lang ja"
  "game-en|120|--mode normal --lang en"
  "game-ranking|120|--mode ranking --lang ja"
  "board|120|--demo-board --lang ja"
  "fever|150|--demo fever --lang ja"
  "fever-lamps|170|--demo-board --demo fever --lang en"
  "item-hammer|110|--demo-board --demo hammer --lang ja"
  "item-hammer-en|110|--demo-board --demo hammer --lang en"
  "item-bomb|160|--demo-board --demo bomb --lang ja"
  "pause|150|--demo pause --lang ja"
  "pause-en|150|--demo pause --lang en"
  "levelup|150|--demo levelup --lang ja"
  "levelup-en|150|--demo levelup --lang en"
  "result-continue|480|--open-result continue --lang ja"
  "result-tip|480|--open-result tip --lang ja"
  "result-final|900|--open-result final --lang ja"
  "result-final-en|900|--open-result final --lang en"
  "result-ranking|480|--open-result ranking --lang ja"
  "result-ranking-record-en|480|--open-result ranking-record --lang en"
  "ranking-signin|120|--open-result signin --lang ja"
  "terms|300|--mode normal --demo terms --lang ja"
  "terms-en|300|--mode normal --demo terms --lang en"
  "terms-page|300|--mode normal --demo termspage --lang ja"
  "darkmode|300|--mode normal --demo darkmode --lang ja"
  "darkmode-en|300|--mode normal --demo darkmode --lang en"
  "network|300|--mode normal --demo network --lang ja"
  "network-en|300|--mode normal --demo network --lang en"
  "reward-failure|420|--mode normal --demo rewardfail --lang ja"
  "reward-failure-en|420|--mode normal --demo rewardfail --lang en"
  "pause-ad|300|--mode normal --demo pause-ad --lang ja"
  "pause-ad-en|300|--mode normal --demo pause-ad --lang en"
)

# capture OUT [TREE]: the screens of the tree (default: this one) into OUT.
capture() {
  local out tree
  out=$(realpath -m "$1")
  tree=${2:-.}
  mkdir -p "$out"
  dotnet build "$tree/src/App" -c Debug -v q -nologo >/dev/null
  local dll=$tree/src/App/bin/Debug/net10.0/Marvok.dll
  local run=()
  if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
    run=(xvfb-run -a -s "-screen 0 1280x1024x24" env LIBGL_ALWAYS_SOFTWARE=1)
  fi
  local tmp
  tmp=$(mktemp -d)
  for s in "${SCREENS[@]}"; do
    IFS='|' read -r name frames args <<<"$s"
    # Its own content server on a free port: another copy of the game may hold the usual one.
    mkdir -p "$tmp/$name"
    echo '{ "contentServerPort": 0 }' >"$tmp/$name/InstallSettings.json"
    # shellcheck disable=SC2086
    if ! "${run[@]}" dotnet "$dll" --dev --size 540x960 --frame-time 0.016666668 --seed 7 \
        --data-dir "$tmp/$name" --screenshot "$out/$name.png" --frames "$frames" $args >"$tmp/$name.log" 2>&1; then
      echo "$name: the app failed; its output:" >&2
      cat "$tmp/$name.log" >&2
      rm -rf "$tmp"
      return 1
    fi
    echo "$name"
  done
  rm -rf "$tmp"
}

against() {
  local base=$1
  tmp=$(mktemp -d)
  trap "rm -rf '$tmp'" EXIT
  mkdir -p "$tmp/tree"
  git archive "$base" | tar -x -C "$tmp/tree"
  echo "capturing $base"
  capture "$tmp/before" "$tmp/tree"
  echo "capturing the working tree"
  capture "$tmp/after"
  python3 tools/screens/compare.py "$tmp/before" "$tmp/after"
}

case "${1:-}" in
  capture) [ $# -eq 2 ] || { echo "usage: $0 capture DIR" >&2; exit 2; }; capture "$2" ;;
  against) [ $# -eq 2 ] || { echo "usage: $0 against COMMIT" >&2; exit 2; }; against "$2" ;;
  compare) [ $# -eq 3 ] || { echo "usage: $0 compare A B" >&2; exit 2; }; exec python3 tools/screens/compare.py "$2" "$3" ;;
  *) sed -n '2,10p' "$0" >&2; exit 2 ;;
esac
