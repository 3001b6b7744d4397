#!/usr/bin/env bash
# Builds the self-contained Linux x64 release of the game (ReadyToRun, no .NET needed to play) and packs it as
# OUT/pelvrin-VERSION-linux-x64.tar.gz (OUT defaults to dist/): the program and its content under lib/, the
# launcher, a desktop entry, the icon at 64 to 512 px drawn by the game's own art, AppStream metadata, a per-user
# installer and a README for players. Prints the archive's path as its last line.
set -euo pipefail
cd "$(dirname "$0")/.."

out=$(realpath -m "${1:-dist}")
id=com.orrinvale.Pelvrin
version=$(dotnet msbuild src/desktop/Pelvrin.Desktop.csproj -getProperty:Version | tr -d '[:space:]')
date=$(git log -1 --format=%cs 2>/dev/null || date -u +%F)
name=pelvrin-$version
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
root=$stage/$name
templates=tools/package

echo "Publishing $name (self-contained, ReadyToRun) ..." >&2
dotnet publish src/desktop/Pelvrin.Desktop.csproj -c Release -r linux-x64 --self-contained \
  -p:PublishReadyToRun=true -p:DebugType=none -p:GenerateDocumentationFile=false \
  -o "$root/lib" -nologo -v:q >&2

install -m 755 "$templates/pelvrin" "$templates/install.sh" "$root/"
sed "s/@VERSION@/$version/" "$templates/README.txt" > "$root/README.txt"
install -D -m 644 "$templates/$id.desktop" "$root/share/applications/$id.desktop"
mkdir -p "$root/share/metainfo"
sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$date/" "$templates/$id.metainfo.xml" > "$root/share/metainfo/$id.metainfo.xml"
# The icon comes from the published program itself, drawn by the game's art code.
"$root/lib/Pelvrin.Desktop" icon --out "$root/share/icons/hicolor" --name "$id" --sizes 64,128,256,512 >&2

if command -v appstreamcli >/dev/null 2>&1; then
  appstreamcli validate --no-net "$root/share/metainfo/$id.metainfo.xml" >&2
else
  echo "appstreamcli is not installed: the AppStream metadata was not validated." >&2
fi
if command -v desktop-file-validate >/dev/null 2>&1; then
  desktop-file-validate "$root/share/applications/$id.desktop" >&2
fi

mkdir -p "$out"
archive=$out/$name-linux-x64.tar.gz
tar -C "$stage" --owner=0 --group=0 -czf "$archive" "$name"
echo "Package: $(du -h "$archive" | cut -f1) $archive" >&2
echo "$archive"
