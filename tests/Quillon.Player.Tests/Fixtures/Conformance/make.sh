#!/usr/bin/env bash
# Makes the conformance files and the reference decoders' output for them.
# Needs imagemagick, ffmpeg, sox, webp (cwebp/dwebp), vorbis-tools (oggdec), mpg123 and python3, which
# scripts/deps.sh fixtures installs. The files and expected/ are committed; tests only read them.
set -euo pipefail
cd "$(dirname "$0")"
../../../../scripts/deps.sh fixtures
rm -rf images sounds expected
mkdir -p images sounds expected
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

# ---- pictures: one odd-sized 23x15 RGBA picture (red across, green down, blue stripes, lower half see-through)
convert -size 23x15 xc:black -channel R -fx 'i/(w-1)' -channel G -fx 'j/(h-1)' -channel B -fx '((i+2*j)%5)/4' \
  +channel -alpha set -channel A -fx 'j<8?1:0.5' +channel PNG32:images/rgba.png
convert -size 16x16 xc:black -channel R -fx 'i/15' -channel G -fx 'j/15' -channel B -fx '(i%4==0||j%4==0)?1:0' \
  +channel PNG32:"$tmp/square.png"
convert images/rgba.png -alpha off -quality 90 images/photo.jpg
convert images/rgba.png -alpha off BMP3:images/rgb24.bmp
convert images/rgba.png BMP:images/rgba32.bmp
ffmpeg -v error -i images/rgba.png -pix_fmt bgra -y images/bgra-rle.tga
ffmpeg -v error -i images/rgba.png -pix_fmt bgr24 -rle 0 -y images/rgb24.tga
convert images/rgba.png -define dds:compression=dxt1 -define dds:mipmaps=0 images/dxt1.dds
convert images/rgba.png -define dds:compression=dxt5 -define dds:mipmaps=0 images/dxt5.dds
convert images/rgba.png -define dds:compression=none -define dds:mipmaps=0 images/bgra.dds
convert "$tmp/square.png" -alpha off -define dds:compression=dxt1 -define dds:mipmaps=0 "$tmp/square-dxt1.dds"
cwebp -quiet -lossless images/rgba.png -o images/lossless.webp
cwebp -quiet -q 90 images/rgba.png -o images/lossy.webp
convert -size 853x301 gradient:red-blue images/odd-853x301.heic
convert images/rgba.png -depth 8 RGBA:"$tmp/rgba.raw"
convert images/rgba.png -alpha off -depth 8 RGB:"$tmp/rgb.raw"
python3 - "$tmp" <<'PY'
import struct, sys
tmp = sys.argv[1]
# top-down BMP: the same file with a negative height and its rows in reading order
d = bytearray(open('images/rgb24.bmp', 'rb').read())
off, = struct.unpack_from('<I', d, 10); w, h = struct.unpack_from('<ii', d, 18)
stride = (w * 3 + 3) & ~3
rows = [bytes(d[off + y * stride: off + (y + 1) * stride]) for y in range(h)]
struct.pack_into('<i', d, 22, -h)
d[off:off + stride * h] = b''.join(reversed(rows))
open('images/rgb24-topdown.bmp', 'wb').write(d)

def ktx(path, internal, gltype, glformat, base, w, h, levels, orientation):
    kv = b''
    if orientation:
        pair = b'KTXorientation\0' + orientation.encode() + b'\0'
        kv = struct.pack('<I', len(pair)) + pair + b'\0' * (-len(pair) % 4)
    head = bytes([0xAB, 0x4B, 0x54, 0x58, 0x20, 0x31, 0x31, 0xBB, 0x0D, 0x0A, 0x1A, 0x0A])
    head += struct.pack('<13I', 0x04030201, gltype, 1, glformat, internal, base, w, h, 0, 0, 1, len(levels), len(kv))
    body = b''.join(struct.pack('<I', len(l)) + l + b'\0' * (-len(l) % 4) for l in levels)
    open(path, 'wb').write(head + kv + body)

rgba = open(f'{tmp}/rgba.raw', 'rb').read()
rgb = open(f'{tmp}/rgb.raw', 'rb').read()
w, h = 23, 15
# rows top first, marked so
ktx('images/rgba-topdown.ktx', 6408, 0x1401, 6408, 6408, w, h, [rgba], 'S=r,T=d')
# rows bottom first, padded to 4 bytes, marked so
rows = [rgb[y * w * 3:(y + 1) * w * 3] for y in range(h)]
ktx('images/rgb-bottomup.ktx', 6407, 0x1401, 6407, 6407, w, h, [b''.join(r + b'\0' * (-len(r) % 4) for r in reversed(rows))], 'S=r,T=u')
# DXT1 blocks in the DDS's top-first order, marked so
dds = open(f'{tmp}/square-dxt1.dds', 'rb').read()
ktx('images/dxt1-topdown.ktx', 33777, 0, 0, 6407, 16, 16, [dds[128:128 + 128]], 'S=r,T=d')
PY

# reference decodes: RGBA rows top first
ref() { convert "$1" -depth 8 RGBA:"expected/$(basename "$1").rgba"; }
for f in images/*.png images/*.jpg images/*.bmp images/*.tga images/*.dds; do ref "$f"; done
for f in images/*.webp; do dwebp -quiet "$f" -pam -o "$tmp/x.pam"; convert "$tmp/x.pam" -depth 8 RGBA:"expected/$(basename "$f").rgba"; done
cp "$tmp/rgba.raw" expected/rgba-topdown.ktx.rgba
convert images/rgba.png -alpha off -alpha opaque -depth 8 RGBA:expected/rgb-bottomup.ktx.rgba
convert "$tmp/square-dxt1.dds" -depth 8 RGBA:expected/dxt1-topdown.ktx.rgba

# ---- sounds: sines, one frequency per channel so a swapped channel shows
s() { sox -n -D "$@"; }
s -r 8000 -c 1 -b 16 sounds/mono-8k.wav synth 0.25 sine 440 vol 0.5
s -r 44100 -c 2 -b 32 -e floating-point sounds/stereo-44k-f32.wav synth 0.05 sine 440 sine 660 vol 0.5
s -r 22050 -c 6 -b 16 sounds/surround-22k.wav synth 0.05 sine 200 sine 300 sine 400 sine 90 sine 600 sine 700 vol 0.5
s -r 11025 -c 2 -b 16 sounds/stereo-11k.aiff synth 0.1 sine 300 sine 500 vol 0.5
s -r 48000 -c 1 -b 24 sounds/mono-48k-24.aiff synth 0.05 sine 1000 vol 0.5
s -r 44100 -c 2 -b 16 "$tmp/stereo-44k.wav" synth 0.15 sine 440 sine 660 vol 0.5
s -r 22050 -c 6 -b 16 "$tmp/surround-22k.wav" synth 0.1 sine 200 sine 300 sine 400 sine 90 sine 600 sine 700 vol 0.5
s -r 48000 -c 1 -b 16 "$tmp/mono-48k.wav" synth 0.15 sine 880 vol 0.5
s -r 8000 -c 1 -b 16 "$tmp/mono-8k.wav" synth 0.5 sine 440 vol 0.5
s -r 16000 -c 1 -b 16 "$tmp/mono-16k.wav" synth 1.5 sine 440 vol 0.5
s -r 44100 -c 2 -b 16 "$tmp/stereo-44k-mp3.wav" synth 0.15 sine 440 sine 660 vol 0.5
enc() { ffmpeg -v error -i "$1" "${@:3}" -y "$2"; }
enc "$tmp/stereo-44k.wav" sounds/stereo-44k.ogg -c:a libvorbis -q:a 6
enc "$tmp/surround-22k.wav" sounds/surround-22k.ogg -c:a libvorbis -q:a 6
enc "$tmp/mono-48k.wav" sounds/mono-48k.ogg -c:a libvorbis -q:a 4
enc "$tmp/mono-8k.wav" sounds/mono-8k.mp3 -c:a libmp3lame -b:a 24k
enc "$tmp/mono-16k.wav" sounds/mono-16k-1.5s.mp3 -c:a libmp3lame -b:a 32k
enc "$tmp/stereo-44k-mp3.wav" sounds/stereo-44k.mp3 -c:a libmp3lame -b:a 128k

# reference decodes: float32 from sox for the uncompressed files; 16-bit WAV from the reference decoders for the
# compressed ones (oggdec over libvorbisfile, mpg123 with gapless decoding)
for f in sounds/*.wav sounds/*.aiff; do sox "$f" -t f32 "expected/$(basename "$f").f32"; done
for f in sounds/*.ogg; do oggdec -Q -o "expected/$(basename "$f").wav" "$f"; done
for f in sounds/*.mp3; do mpg123 -q --gapless -w "expected/$(basename "$f").wav" "$f"; done
# oggdec writes six channels as FL FR FC BR LFE BL (its channel table is applied inverted, as the sines'
# frequencies show); put them in WAV order, FL FR FC LFE BL BR
python3 - expected/surround-22k.ogg.wav <<'PY'
import struct, sys
path = sys.argv[1]
d = bytearray(open(path, 'rb').read())
i = 12
while i < len(d):
    cid, size = d[i:i + 4], struct.unpack_from('<I', d, i + 4)[0]
    if cid == b'data':
        break
    i += 8 + size + (size & 1)
start, frames = i + 8, size // 12
for f in range(frames):
    at = start + f * 12
    s = struct.unpack_from('<6h', d, at)
    struct.pack_into('<6h', d, at, *(s[k] for k in (0, 1, 2, 4, 5, 3)))
open(path, 'wb').write(d)
PY
