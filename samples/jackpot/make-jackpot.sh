#!/usr/bin/env bash
# Remakes the slot machine's pictures and sounds from nothing but ImageMagick and sox: simple drawings and
# synthesised tones. The made files are committed, so building the player needs neither tool.
set -euo pipefail
cd "$(dirname "$0")"
mkdir -p files
out=files
png() { convert "${@:1:$#-1}" -strip -define png:exclude-chunks=date,time "${@: -1}"; }
sym() { png -size 160x160 xc:none "$@"; }

# the reel symbols, one per name the server can hand over
sym -fill '#2e7d32' -stroke '#2e7d32' -strokewidth 6 -draw 'line 80,20 55,95' -draw 'line 80,20 110,90' \
    -stroke none -fill '#d32f2f' -draw 'circle 55,110 55,75' -draw 'circle 110,105 110,70' \
    -fill '#ff8a80' -draw 'circle 45,98 45,90' -draw 'circle 100,93 100,85' PNG32:$out/cherry.png
sym -fill '#e91e63' -draw 'circle 55,60 55,25' -draw 'circle 105,60 105,25' -draw 'polygon 22,72 138,72 80,142' PNG32:$out/heart.png
sym -fill '#fbc02d' -draw 'ellipse 80,82 62,48 0,360' -fill '#fff176' -draw 'ellipse 66,70 20,12 0,360' \
    -fill '#689f38' -draw 'ellipse 112,34 18,9 0,360' PNG32:$out/lemon.png
sym -fill '#eeeeee' -stroke '#9e9e9e' -strokewidth 3 -draw 'ellipse 58,42 14,36 0,360' -draw 'ellipse 102,42 14,36 0,360' \
    -draw 'circle 80,105 80,57' -stroke none -fill '#f48fb1' -draw 'ellipse 58,42 6,26 0,360' -draw 'ellipse 102,42 6,26 0,360' \
    -fill '#424242' -draw 'circle 64,98 64,91' -draw 'circle 96,98 96,91' -fill '#f06292' -draw 'circle 80,114 80,109' PNG32:$out/rabbit.png
sym -fill '#5e35b1' -draw 'polygon 80,10 150,80 80,150 10,80' -fill '#b39ddb' -draw 'polygon 80,38 122,80 80,122 38,80' \
    -fill '#ffd54f' -draw 'circle 80,80 80,62' PNG32:$out/corvel.png
sym -fill '#1e88e5' -draw 'circle 80,84 80,18' -fill '#ffffff' -draw 'circle 60,74 60,62' -draw 'circle 100,74 100,62' \
    -fill '#0d47a1' -draw 'circle 62,76 62,70' -draw 'circle 102,76 102,70' -fill none -stroke '#ffffff' -strokewidth 5 \
    -draw 'arc 55,90 105,125 20,160' PNG32:$out/kun.png
sym -fill '#ec407a' -draw 'circle 80,88 80,24' -fill '#ffeb3b' -draw 'polygon 80,34 40,10 40,58' -draw 'polygon 80,34 120,10 120,58' \
    -fill '#ffffff' -draw 'circle 62,80 62,69' -draw 'circle 98,80 98,69' -fill '#880e4f' -draw 'circle 63,82 63,76' -draw 'circle 99,82 99,76' \
    -fill none -stroke '#ffffff' -strokewidth 5 -draw 'arc 60,96 100,126 20,160' PNG32:$out/chan.png
sym -fill '#c62828' -stroke '#ffeb3b' -strokewidth 6 -draw 'polygon 25,22 138,22 138,44 82,146 52,146 104,48 25,48' PNG32:$out/seven.png

# the machine: a background, a glow ray, the chest closed and open, a coin, a star, the three buttons
png -size 270x480 gradient:'#3d1a5b-#120726' -fill '#ffffff10' -draw 'circle 135,240 135,40' PNG32:$out/bkg.png
png -size 512x512 xc:none -fill '#ffffff60' \
    -draw 'polygon 256,256 236,0 276,0' -draw 'polygon 256,256 512,236 512,276' \
    -draw 'polygon 256,256 276,512 236,512' -draw 'polygon 256,256 0,276 0,236' \
    -draw 'polygon 256,256 420,40 460,80' -draw 'polygon 256,256 460,432 420,472' \
    -draw 'polygon 256,256 92,472 52,432' -draw 'polygon 256,256 52,80 92,40' -blur 0x3 PNG32:$out/glow.png
png -size 320x240 xc:none -fill '#6d4c41' -draw 'roundrectangle 10,90 310,235 16,16' -fill '#8d6e63' -draw 'roundrectangle 4,20 316,100 30,30' \
    -fill '#ffca28' -draw 'rectangle 10,88 310,104' -draw 'rectangle 140,70 180,140' -fill '#5d4037' -draw 'circle 160,112 160,104' PNG32:$out/chest_closed.png
png -size 320x300 xc:none -fill '#8d6e63' -draw 'polygon 20,10 300,10 316,100 4,100' -fill '#ffd54f' -draw 'ellipse 160,130 140,40 0,360' \
    -fill '#6d4c41' -draw 'roundrectangle 10,140 310,295 16,16' -fill '#ffca28' -draw 'rectangle 10,140 310,156' PNG32:$out/chest_opened.png
png -size 64x64 xc:none -fill '#f9a825' -draw 'circle 32,32 32,2' -fill '#ffd54f' -draw 'circle 32,32 32,10' -fill '#f9a825' -draw 'rectangle 28,18 36,46' PNG32:$out/coin.png
png -size 64x64 xc:none -fill '#fff59d' -draw 'polygon 32,2 40,24 63,24 44,38 51,61 32,47 13,61 20,38 1,24 24,24' PNG32:$out/star.png
png -size 120x120 xc:none -fill '#00000080' -draw 'circle 60,60 60,4' -stroke '#ffffff' -strokewidth 12 -draw 'line 38,38 82,82' -draw 'line 82,38 38,82' PNG32:$out/exit.png
png -size 120x120 xc:none -fill '#00000080' -draw 'circle 60,60 60,4' -fill '#ffffff' -draw 'polygon 28,48 46,48 66,28 66,92 46,72 28,72' \
    -fill none -stroke '#ffffff' -strokewidth 6 -draw 'arc 60,40 92,80 -60,60' PNG32:$out/mute.png
png -size 120x120 xc:none -fill '#00000080' -draw 'circle 60,60 60,4' -fill '#ffffff' -draw 'polygon 28,48 46,48 66,28 66,92 46,72 28,72' \
    -stroke '#ff5252' -strokewidth 6 -draw 'line 76,46 98,74' -draw 'line 98,46 76,74' PNG32:$out/unmute.png

# sounds: clicks, a rising charge, short fanfares, coins, a thump and a slow music loop
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
wav() { sox -n -r 22050 -c 1 -b 16 "$@"; }
wav $out/click001.wav synth 0.05 square 880 fade 0 0.05 0.04 vol 0.5
wav $out/click002.wav synth 0.04 sine 1320 fade 0 0.04 0.03 vol 0.6
wav $out/click003.wav synth 0.12 sine 660:990 fade 0 0.12 0.06 vol 0.6
wav $out/charge001.wav synth 2.8 sine 220:880 fade 0.2 2.8 0.3 vol 0.4
wav "$tmp/n1.wav" synth 0.15 pluck C5; wav "$tmp/n2.wav" synth 0.15 pluck E5; wav "$tmp/n3.wav" synth 0.4 pluck G5
sox "$tmp/n1.wav" "$tmp/n2.wav" "$tmp/n3.wav" $out/win001.wav vol 0.8
wav "$tmp/c1.wav" synth 0.08 pluck A6; wav "$tmp/c2.wav" synth 0.08 pluck E6; wav "$tmp/c3.wav" synth 0.12 pluck C7
sox "$tmp/c1.wav" "$tmp/c2.wav" "$tmp/c3.wav" "$tmp/c2.wav" "$tmp/c3.wav" $out/coins001.wav vol 0.7
wav $out/chest001.wav synth 0.25 brownnoise synth 0.25 sine mix 90 fade 0 0.25 0.2 vol 0.9
wav "$tmp/f1.wav" synth 0.2 pluck G4 pluck C5; wav "$tmp/f2.wav" synth 0.2 pluck C5 pluck E5; wav "$tmp/f3.wav" synth 0.7 pluck E5 pluck G5 pluck C6
sox "$tmp/f1.wav" "$tmp/f2.wav" "$tmp/f3.wav" $out/win003.wav vol 0.8
wav "$tmp/m1.wav" synth 1 pluck C4 pluck G4; wav "$tmp/m2.wav" synth 1 pluck A3 pluck E4
wav "$tmp/m3.wav" synth 1 pluck F3 pluck C4; wav "$tmp/m4.wav" synth 1 pluck G3 pluck D4
sox "$tmp/m1.wav" "$tmp/m2.wav" "$tmp/m3.wav" "$tmp/m4.wav" $out/bgm.wav vol 0.35
