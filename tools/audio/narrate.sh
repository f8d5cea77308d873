#!/usr/bin/env bash
# Speaks every English narration text of narration-en.json (key -> text) into
# assets/Resources/Audios/Vos/<key>.ogg: mono, 22.05 kHz, Ogg Vorbis, trimmed and levelled.
# Run it by hand after changing a text and commit the output; the same texts give the same files.
#
# Usage: tools/audio/narrate.sh [TEXTS.json] [KEY...]
#   With keys, only those are spoken.
# Settings (environment): NARRATION_VOICE (en-us+f3), NARRATION_SPEED (words/min, 145),
#   NARRATION_PITCH (0-99, 55), NARRATION_OUT (output folder).
# Needs (Debian): apt-get install -y jq espeak-ng sox libsox-fmt-all vorbis-tools
set -euo pipefail

here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
texts=$here/narration-en.json
if [[ $# -gt 0 && $1 == *.json ]]; then texts=$1; shift; fi
out=${NARRATION_OUT:-$repo/assets/Resources/Audios/Vos}
voice=${NARRATION_VOICE:-en-us+f3}
speed=${NARRATION_SPEED:-145}
pitch=${NARRATION_PITCH:-55}

for tool in jq espeak-ng sox oggenc; do
  command -v "$tool" >/dev/null || { echo "narrate.sh: $tool is missing (apt-get install -y jq espeak-ng sox libsox-fmt-all vorbis-tools)" >&2; exit 1; }
done

tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
mkdir -p "$out"

if [[ $# -gt 0 ]]; then keys=("$@"); else mapfile -t keys < <(jq -r 'keys_unsorted[]' "$texts"); fi

for key in "${keys[@]}"; do
  text=$(jq -r --arg k "$key" '.[$k] // empty' "$texts")
  if [[ -z $text ]]; then echo "narrate.sh: no text for '$key' in $texts" >&2; exit 1; fi
  printf '%s' "$text" | espeak-ng -v "$voice" -s "$speed" -p "$pitch" --stdin -w "$tmp/raw.wav"
  # Trim the silence espeak leaves at both ends, take away rumble, level to -1.5 dBFS, soften the
  # edges and leave a short breath before and after. -R and -D keep sox repeatable (no random dither).
  sox -R -D "$tmp/raw.wav" "$tmp/trim.wav" silence 1 0.01 0.3% reverse silence 1 0.01 0.3% reverse
  sox -R -D "$tmp/trim.wav" -r 22050 -c 1 -b 16 "$tmp/clean.wav" \
    highpass 70 gain -n -1.5 fade t 0.01 0 0.04 pad 0.05 0.12
  # A fixed stream serial (oggenc picks a random one) keeps the file byte-identical between runs.
  serial=$(( $(printf '%s' "$key" | cksum | cut -d' ' -f1) & 0x7fffffff ))
  oggenc -Q -q 2 --serial "$serial" -o "$out/$key.ogg" "$tmp/clean.wav"
  secs=$(soxi -D "$out/$key.ogg")
  peak=$(sox "$out/$key.ogg" -n stat 2>&1 | awk -F: '/Maximum amplitude/ {gsub(/ /,"",$2); print $2}')
  printf '%-24s %6.2f s  peak %s  "%s"\n' "$key.ogg" "$secs" "$peak" "$text"
done
