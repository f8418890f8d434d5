#!/usr/bin/env bash
# Speaks every line of lines.tsv with espeak-ng and turns it into a field-radio clip with sox:
# a squelch click, the voice band-passed to a radio's band and lightly overdriven, a squelch
# tail, all over a low bed of static. Writes Ogg Vorbis clips and the manifest the game reads
# (voices.tsv: clip, caption) into the game's content folder. Runs are repeatable: the noise is
# seeded, so the same list gives the same clips.
#
# Needs the Debian packages espeak-ng, sox and libsox-fmt-all.
# Usage: tools/voices/make_voices.sh [output folder]
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
out="${1:-$here/../../src/Brasshelm.Game/content/voices}"
list="$here/lines.tsv"
rate=22050
for tool in espeak-ng sox; do
  command -v "$tool" >/dev/null || { echo "make_voices: $tool is not installed" >&2; exit 1; }
done
sox -h 2>&1 | grep -q 'AUDIO FILE FORMATS:.* vorbis' || { echo "make_voices: sox cannot write Ogg Vorbis (install libsox-fmt-all)" >&2; exit 1; }

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"
rm -f "$out"/*.ogg
manifest="$work/voices.tsv"
printf '# clip\tcaption (empty: a sound, not a line). Made by tools/voices/make_voices.sh from its lines.tsv; do not edit.\n' > "$manifest"

# The two ends of a transmission: a short click as the key goes down, a hiss as it is released.
sox -R -n -r $rate -c 1 "$work/key.wav" synth 0.035 whitenoise sinc 400-3400 fade q 0.002 0.035 0.02 gain -8
sox -R -n -r $rate -c 1 "$work/tail.wav" synth 0.16 whitenoise sinc 400-3400 fade q 0.005 0.16 0.12 gain -14
sox -R -n -r $rate -c 1 "$work/gap.wav" trim 0 0.05

n=0
while IFS=$'\t' read -r id voice pitch speed caption text; do
  [[ -z "$id" || "$id" == \#* ]] && continue
  case "$caption" in
    yes) caption="$text" ;;
    no) caption="" ;;
    *) echo "make_voices: $id: caption column must be yes or no, not \"$caption\"" >&2; exit 1 ;;
  esac
  raw="$work/$id.raw.wav"
  if [[ "$text" == "-" ]]; then
    # No words: the two-tone beep of a radio keyed in acknowledgement.
    sox -R -n -r $rate -c 1 "$raw" synth 0.18 sine 1200-1600 fade q 0.005 0.18 0.01 gain -12
  else
    espeak-ng -v "$voice" -p "$pitch" -s "$speed" -w "$work/$id.speech.wav" "$text"
    # Radio band, a little drive, then level; the silence espeak leaves at the ends is trimmed.
    sox -R "$work/$id.speech.wav" -r $rate -c 1 "$raw" \
      silence 1 0.02 0.5% reverse silence 1 0.05 0.5% reverse \
      gain -3 sinc 350-3200 overdrive 12 10 gain -3 sinc 300-3400 gain -n -2
  fi
  sox -R "$work/key.wav" "$work/gap.wav" "$raw" "$work/gap.wav" "$work/tail.wav" "$work/$id.dry.wav"
  len=$(soxi -D "$work/$id.dry.wav")
  # Static bed under the whole transmission.
  sox -R -n -r $rate -c 1 "$work/$id.bed.wav" synth "$len" pinknoise sinc 300-3600 gain -34
  sox -R -m "$work/$id.dry.wav" "$work/$id.bed.wav" -C 3 "$out/$id.ogg" gain -n -1
  printf '%s\t%s\n' "$id" "$caption" >> "$manifest"
  n=$((n + 1))
done < "$list"
cp "$manifest" "$out/voices.tsv"
echo "make_voices: $n clips in $out"
