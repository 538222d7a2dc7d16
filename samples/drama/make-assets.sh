#!/usr/bin/env bash
# Remakes the sample drama's pictures and sounds from nothing but ImageMagick and sox.
# The made files are committed, so packing the sample needs neither tool.
set -euo pipefail
cd "$(dirname "$0")/files"
img=images
mkdir -p "$img" audio

# backgrounds: a room at dusk and a street at night (720x1280, portrait)
convert -size 720x1280 gradient:'#f6b27a-#6a4c93' \
  -fill '#3b2a4f' -draw 'rectangle 0,900 720,1280' \
  -fill '#ffe9a8' -draw 'rectangle 420,220 640,520' \
  -fill '#6a4c93' -draw 'rectangle 525,220 535,520' -draw 'rectangle 420,365 640,375' \
  -fill '#8d5b3a' -draw 'rectangle 60,760 360,900' \
  -strip -define png:exclude-chunks=date,time -colors 64 PNG8:$img/bg_room.png
convert -size 720x1280 gradient:'#0b1d3a-#28476b' \
  -fill '#fff7c2' -draw 'circle 560,200 600,200' \
  -fill '#152238' -draw 'rectangle 0,600 200,1280' -draw 'rectangle 240,500 470,1280' -draw 'rectangle 510,680 720,1280' \
  -fill '#ffd866' -draw 'rectangle 40,680 80,720' -draw 'rectangle 120,760 160,800' -draw 'rectangle 290,580 330,620' \
  -draw 'rectangle 380,700 420,740' -draw 'rectangle 560,760 600,800' \
  -fill '#3a3a3a' -draw 'rectangle 0,1180 720,1280' \
  -strip -define png:exclude-chunks=date,time -colors 64 PNG8:$img/bg_street.png

# the heroine: a simple figure on a transparent ground (320x720)
convert -size 320x720 xc:none \
  -fill '#2e2233' -draw 'ellipse 160,150 90,105 0,360' \
  -fill '#f3d3bd' -draw 'ellipse 160,170 70,85 0,360' \
  -fill '#2e2233' -draw 'ellipse 130,160 9,12 0,360' -draw 'ellipse 190,160 9,12 0,360' \
  -fill '#c0392b' -draw 'ellipse 160,210 18,6 0,180' \
  -fill '#4f7cac' -draw 'polygon 60,720 100,300 220,300 260,720' \
  -fill '#f3d3bd' -draw 'rectangle 145,250 175,305' \
  -strip -define png:exclude-chunks=date,time PNG32:$img/heroine.png

# her expressions: the face alone, drawn over the plain one while her "expression" variable names it
face() { convert -size 320x720 xc:none -fill '#f3d3bd' -draw 'ellipse 160,170 70,85 0,360' "$@" \
  -strip -define png:exclude-chunks=date,time PNG32:"$img/heroine_${name}.png"; }
name=smile face \
  -fill none -stroke '#2e2233' -strokewidth 6 -draw 'path "M 116,172 Q 130,152 144,172 M 176,172 Q 190,152 204,172"' \
  -stroke none -fill '#c0392b' -draw 'ellipse 160,200 34,24 0,180' -fill '#ffffff' -draw 'rectangle 132,200 188,206'
name=shy face \
  -fill '#ef8f8f' -draw 'ellipse 112,198 20,11 0,360' -draw 'ellipse 208,198 20,11 0,360' \
  -fill '#2e2233' -draw 'ellipse 130,170 9,5 0,360' -draw 'ellipse 190,170 9,5 0,360' \
  -fill '#c0392b' -draw 'ellipse 160,218 8,4 0,360'

# episode thumbnails (240x135)
convert $img/bg_room.png -resize 240x -gravity center -crop 240x135+0+0 +repage \
  -strip -define png:exclude-chunks=date,time -colors 64 PNG8:$img/thumb_ep1.png
convert $img/bg_street.png -resize 240x -gravity center -crop 240x135+0+0 +repage \
  -strip -define png:exclude-chunks=date,time -colors 64 PNG8:$img/thumb_ep2.png

# music: a slow loop of four chords, a quiet night pad; a door knock and a chime as sound effects
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
chord() { sox -n -r 22050 -c 1 "$tmp/$1.wav" synth 2 pluck "$2" pluck "$3" pluck "$4"; }
chord 1 C3 E3 G3; chord 2 A2 C3 E3; chord 3 F2 A2 C3; chord 4 G2 B2 D3
sox "$tmp"/1.wav "$tmp"/2.wav "$tmp"/3.wav "$tmp"/4.wav audio/theme.ogg vol 0.6 fade 0.05 0 0.5
sox -n -r 22050 -c 1 "$tmp/pad1.wav" synth 3 sine A3 sine E4
sox -n -r 22050 -c 1 "$tmp/pad2.wav" synth 3 sine F3 sine C4
sox "$tmp"/pad1.wav "$tmp"/pad2.wav audio/night.ogg vol 0.4 fade 0.5 0 1
sox -n -r 22050 -c 1 -b 16 "$tmp/hit.wav" synth 0.08 brownnoise
sox -n -r 22050 -c 1 -b 16 "$tmp/gap.wav" trim 0 0.12
sox "$tmp"/hit.wav "$tmp"/gap.wav "$tmp"/hit.wav audio/knock.wav vol 0.9
sox -n -r 22050 -c 1 -b 16 audio/chime.wav synth 0.6 pluck E5 pluck B5 fade 0 0 0.4

# a story banner that opens the slot machine (600x300)
convert -size 600x300 gradient:'#5b2a86-#1d0b35' \
  -fill '#ffca28' -draw 'roundrectangle 150,40 450,260 30,30' -fill '#f5efe0' \
  -draw 'rectangle 180,90 250,210' -draw 'rectangle 265,90 335,210' -draw 'rectangle 350,90 420,210' \
  -fill '#d32f2f' -draw 'circle 215,150 215,125' -draw 'circle 300,150 300,125' -draw 'circle 385,150 385,125' \
  -fill '#ffca28' -draw 'rectangle 470,80 485,200' -draw 'circle 477,75 477,60' \
  -strip -define png:exclude-chunks=date,time PNG32:$img/banner_slot.png
