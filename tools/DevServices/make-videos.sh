#!/usr/bin/env bash
# Regenerates the small promotion videos served under /media/ (needs ffmpeg: apt-get install ffmpeg).
# They are drawn from ffmpeg's built-in gradient source, so they carry no outside material.
set -euo pipefail
out="$(dirname "$0")/Data/Media"
mkdir -p "$out"
make() { # name colour0 colour1
  ffmpeg -hide_banner -loglevel error -y \
    -f lavfi -i "gradients=s=180x320:r=15:d=3:c0=$2:c1=$3:speed=0.03:seed=7" \
    -c:v libx264 -profile:v baseline -pix_fmt yuv420p -crf 34 -movflags +faststart \
    -map_metadata -1 -fflags +bitexact -flags:v +bitexact "$out/$1.mp4"
}
make lantern-drift "#ff9a2e" "#1b2a6b"
make copper-garden "#b87333" "#2e7d4f"
ls -l "$out"
