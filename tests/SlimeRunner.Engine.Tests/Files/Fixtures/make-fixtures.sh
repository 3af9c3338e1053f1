#!/usr/bin/env bash
# Makes the picture fixtures with ImageMagick and libjpeg-turbo's cjpeg (Debian: imagemagick, libjpeg-turbo-progs).
# Each picture comes with the pixels ImageMagick decodes it to: NAME.rgba (raw RGBA8) for PNGs, NAME.ppm for JPGs
# (libjpeg's defaults: the accurate integer inverse transform and smooth chroma upsampling).
set -euo pipefail
cd "$(dirname "$0")"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

# A picture with smooth colour, hard edges and odd sizes, so partial blocks and filters all show up.
convert -size 45x29 xc: -sparse-color bilinear '0,0 red 44,0 yellow 0,28 blue 44,28 lime' \
  -fill white -draw 'circle 20,14 27,14' -fill black -draw 'line 0,0 44,28' -draw 'rectangle 36,3 41,9' "$tmp/src.png"
convert "$tmp/src.png" \( -size 45x29 gradient:white-black \) -alpha off -compose CopyOpacity -composite "$tmp/alpha.png"

png() { # name, source, options...
  local name=$1 src=$2; shift 2
  convert "$src" "$@" "$name.png"
  convert "$name.png" -depth 8 "rgba:$name.rgba"
}
png png-rgb8 "$tmp/src.png" -define png:color-type=2 -define png:bit-depth=8
png png-rgba8 "$tmp/alpha.png" -define png:color-type=6 -define png:bit-depth=8
png png-rgb16 "$tmp/src.png" -depth 16 -define png:color-type=2 -define png:bit-depth=16
png png-rgba16-interlaced "$tmp/alpha.png" -depth 16 -define png:color-type=6 -interlace PNG
png png-gray1 "$tmp/src.png" -colorspace gray -threshold 50% -define png:color-type=0 -define png:bit-depth=1
png png-gray4 "$tmp/src.png" -colorspace gray -depth 4 -define png:color-type=0 -define png:bit-depth=4
png png-gray8-interlaced "$tmp/src.png" -colorspace gray -define png:color-type=0 -define png:bit-depth=8 -interlace PNG
png png-grayalpha16 "$tmp/alpha.png" -colorspace gray -depth 16 -define png:color-type=4
png png-palette4 "$tmp/src.png" -colors 12 -define png:color-type=3 -define png:bit-depth=4
png png-rgb8-key "$tmp/src.png" -fill '#ff0000' -draw 'rectangle 0,0 10,10' -transparent '#ff0000' -depth 8 -define png:color-type=2 -define png:bit-depth=8
png png-gray16-key "$tmp/src.png" -colorspace gray -fill black -draw 'rectangle 0,0 10,10' -transparent black -depth 16 -define png:color-type=0
convert "$tmp/alpha.png" PNG8:png-palette8-alpha.png
convert png-palette8-alpha.png -depth 8 rgba:png-palette8-alpha.rgba

convert "$tmp/src.png" "$tmp/src.ppm"
jpg() { # name, cjpeg options...
  local name=$1; shift
  cjpeg "$@" -outfile "$name.jpg" "$tmp/src.ppm"
  convert "$name.jpg" -depth 8 "pnm:$name.ppm"
}
jpg jpg-420 -quality 90 -sample 2x2
jpg jpg-444 -quality 95 -sample 1x1
jpg jpg-422-restart -quality 85 -sample 2x1 -restart 1B
jpg jpg-420-optimized-restart -quality 75 -sample 2x2 -optimize -restart 1
jpg jpg-gray -quality 90 -grayscale
jpg jpg-rgb -quality 90 -rgb
printf '0;\n1;\n2;\n' > "$tmp/scans"
jpg jpg-one-scan-per-component -quality 90 -sample 2x2 -scans "$tmp/scans"
jpg jpg-progressive -quality 90 -progressive
convert png-rgb8.png -quality 90 -sampling-factor 1x1 -interlace JPEG -strip jpg-progressive-444.jpg
convert jpg-progressive-444.jpg -depth 8 pnm:jpg-progressive-444.ppm
