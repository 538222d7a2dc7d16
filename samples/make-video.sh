#!/usr/bin/env bash
# Remakes the video clips with ffmpeg: a red band along the top, a blue band along the bottom, a moving
# pattern between them and a steady tone. The made files are committed, so packing and testing need no ffmpeg.
#   drama/files/video/clip.mp4   320x180, played in the sample drama
#   video/clip_1080.mp4          1080x608, for the decode and upload benchmark
#   video/clip_resize.ts         320x180 for a second, then 160x96: the frame size changes mid-stream
set -euo pipefail
cd "$(dirname "$0")"
mkdir -p drama/files/video video
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

clip() { # width height seconds output [container options...]
  local w=$1 h=$2 s=$3 out=$4 band=$(( $2 / 4 ))
  shift 4
  ffmpeg -nostdin -loglevel error -y \
    -f lavfi -i "testsrc2=size=${w}x${h}:rate=30:duration=$s" \
    -f lavfi -i "sine=frequency=440:sample_rate=44100:duration=$s" \
    -vf "drawbox=x=0:y=0:w=iw:h=${band}:color=red:t=fill,drawbox=x=0:y=ih-${band}:w=iw:h=${band}:color=blue:t=fill" \
    -c:v libx264 -preset veryslow -crf 30 -pix_fmt yuv420p -g 30 -bf 0 \
    -c:a aac -b:a 48k -ac 1 \
    -map_metadata -1 -fflags +bitexact -flags:v +bitexact -flags:a +bitexact "$@" "$out"
}
clip 320 180 3 drama/files/video/clip.mp4 -movflags +faststart
clip 1080 608 3 video/clip_1080.mp4 -movflags +faststart
# Transport streams of one codec join by concatenation; the decoder meets the new size at the second part.
clip 320 180 1 "$tmp/a.ts" -f mpegts
clip 160 96 2 "$tmp/b.ts" -f mpegts
cat "$tmp/a.ts" "$tmp/b.ts" > video/clip_resize.ts
