#!/usr/bin/env bash
# Builds the sample content into a publish layout:
#   OUT/Packaged/packages/content.qpk   scripts (Program/), resources (Resources/), the built panel layouts (Data/bytes/) and the sample video in one pack
#   OUT/Packaged/meta/GameRes + bundles the asset bundles of content/sample and the interface font
#   OUT/SystemConfig.xml                publish mode, development off
#   OUT/SystemConfig.phone.xml          the same, pointing at a local content server (port 8080)
#   OUT/server/packages/content.qpk     what that server offers as the update (tools/ContentServer --root OUT/server)
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-build/publish}
mkdir -p "$out/Packaged" "$out/server/packages" "$out/server/extpack"
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
# the bundles of the sample content, with the interface font as its own bundle (font/jht_ttf.u)
bundles=$(mktemp -d)
cp -r content/sample/. "$bundles/"
# the interface atlases, so that published builds load them as textures as well
(cd content/Resources && find ui -name '*.png' -exec cp --parents {} "$bundles/" \;)
# the interface's gray and flowing-light materials
(cd content/Resources && find material -name '*.mat' -exec cp --parents {} "$bundles/" \;)
mkdir -p "$bundles/font"
cp src/Vantor.Engine/Fonts/DejaVuSans.ttf "$bundles/font/jht.ttf"
dotnet run --project tools/ContentBuilder -c Release -- "$bundles" "$out/Packaged"
rm -rf "$bundles"
# a publish client reads scripts and resources from the same folder, so both trees go into one pack; the
# font is read through the gateway, so its bundle goes into the pack as well
cp -r content/Program/. "$stage/"
cp -r content/Resources/. "$stage/"
# the game-data tables: built-in resources in development, entries of the pack when published
cp -r content/BuiltinResources/data "$stage/"
# the sample video: the numbered test pattern, two seconds at 30 fps
dotnet run --project tools/VideoBuilder -c Release -- --pattern 60 "$stage/video/sample.vnv" --size 320x180 --fps 30
# the models' animation-data folders (state maps and skill tables) are read through the gateway too; the skill
# tables are built from their JSON sources, over the committed copies
(cd content/sample && find . -path '*_anibytes/*' \( -name '*.bytes' -o -name '*.json' \) -exec cp --parents {} "$stage/" \;)
for folder in "$stage"/models/*_anibytes; do
    dotnet run --project tools/SkillTableBuilder -c Release -- "$folder"
    rm -f "$folder"/*.json
done
# the panel layouts, built from their readable sources into Data/bytes
dotnet run --project tools/LayoutBuilder -c Release -- content/layouts "$stage/Data/bytes"
# the height maps the builder baked from the levels (the same as the shipped ones unless a level changed)
if [ -d "$out/Packaged/Data" ]; then cp -r "$out/Packaged/Data/." "$stage/Data/"; fi
# the bundles and their manifest: a desktop publish run reads them through the gateway, that is from the pack
# (the font's among them); they stay loose in Packaged as well, where phones copy them from on their first run
(cd "$out/Packaged" && find . -name '*.u' -not -path './packages/*' -exec cp --parents {} "$stage/" \;)
mkdir -p "$stage/meta"
cp "$out/Packaged/meta/GameRes" "$stage/meta/"
dotnet run --project tools/PackBuilder -c Release -- "$stage" "$out/Packaged/packages/content.qpk"
cp "$out/Packaged/packages/content.qpk" "$out/server/packages/content.qpk"
sed -e 's|<IsDevelopMode>True</IsDevelopMode>|<IsDevelopMode>False</IsDevelopMode>|' \
    -e 's|<IsPublishMode>False</IsPublishMode>|<IsPublishMode>True</IsPublishMode>|' \
    content/BuiltinResources/SystemConfig.xml > "$out/SystemConfig.xml"
sed -e 's|<DirAddress_\([123]\) />|<DirAddress_\1>127.0.0.1</DirAddress_\1>|' \
    -e 's|<DirPort_\([123]\)>0</DirPort_\1>|<DirPort_\1>8080</DirPort_\1>|' \
    -e 's|<CdnAddress_\([123]\) />|<CdnAddress_\1>127.0.0.1</CdnAddress_\1>|' \
    -e 's|<CdnPort_\([123]\)>0</CdnPort_\1>|<CdnPort_\1>8080</CdnPort_\1>|' \
    -e 's|<CdnDict />|<CdnDict>vantor/android</CdnDict>|' \
    "$out/SystemConfig.xml" > "$out/SystemConfig.phone.xml"
echo "publish layout in $out"
