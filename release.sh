#!/usr/bin/env bash
# Packs the game for players who have no .NET SDK: a self-contained, ready-to-run linux-x64 build
# in dist/umbrix-<version>-linux-x64.tar.gz (or in the folder given as the first argument).
#
# Trimming: the framework's own libraries are trimmed (TrimMode=partial); the game, the engine and
# the libraries they bind by reflection (scene fields, named messages, YAML) are kept whole, since
# scene files name their types and fields at run time and a trimmer cannot see that.
# Compiled as one composite image, the runtime's libraries and ours: the runtime's generic code
# made for the game's own types is then compiled ahead too, not by the JIT at every start.
set -euo pipefail
cd "$(dirname "$0")"
out=$(mkdir -p "${1:-dist}" && cd "${1:-dist}" && pwd)
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/Umbrix/Umbrix.csproj)
[[ -n $version ]] || { echo "release.sh: no <Version> in src/Umbrix/Umbrix.csproj" >&2; exit 1; }
name=umbrix-$version-linux-x64
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
root=$stage/$name

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet publish src/Umbrix -c Release -r linux-x64 --self-contained \
  -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true -p:PublishTrimmed=true -p:TrimMode=partial -p:SuppressTrimAnalysisWarnings=true \
  -p:DebugType=none -p:GenerateDocumentationFile=false \
  -o "$root/lib" -nologo -v q

install -m 755 packaging/umbrix "$root/umbrix"
install -m 644 packaging/umbrix.desktop packaging/README.txt "$root/"
mkdir -p "$root/licences"
install -m 644 packaging/licences/*.txt "$root/licences/"
install -m 644 src/Umbrix/Content/Fonts/DejaVu-LICENSE.txt "$root/licences/DejaVu-fonts.txt"
# The .NET runtime travels inside the build, so its licence and notices do too.
dotnet_root=$(dirname "$(readlink -f "$(command -v dotnet)")")
for f in LICENSE.txt ThirdPartyNotices.txt; do
  [[ -f $dotnet_root/$f ]] && install -m 644 "$dotnet_root/$f" "$root/licences/dotnet-runtime-$f"
done
# The icon is drawn by the game itself.
"$root/lib/Umbrix" --write-icon "$root/umbrix.png"

tar -C "$stage" -czf "$out/$name.tar.gz" "$name"
echo "release.sh: $out/$name.tar.gz ($(du -h "$out/$name.tar.gz" | cut -f1))"
