#!/usr/bin/env bash
# Builds a release and packs it as artifacts/fireline-VERSION-RID.tar.gz (.zip for Windows), VERSION being the
# project's <Version>. RID: linux-x64 (the default), win-x64 or osx-arm64. A macOS release is a Fireline.app
# bundle; see the README for signing it on a Mac.
set -euo pipefail
cd "$(dirname "$0")/.."

rid=${1:-linux-x64}
case "$rid" in
    linux-*|win-*|osx-*) ;;
    *) echo "package.sh: unknown runtime '$rid' (linux-x64, win-x64 or osx-arm64)" >&2; exit 2 ;;
esac
if [[ $rid == win-* ]] && ! command -v zip >/dev/null 2>&1; then
    echo "package.sh: a Windows archive is a .zip, and zip is not installed (Debian: apt-get install zip)" >&2
    exit 2
fi
version=$(dotnet msbuild src/Fireline.Desktop -getProperty:Version)
id=io.github.fireline.Fireline
name=fireline-$version-$rid
out=artifacts
stage=$out/stage/$name
# The metadata software centres show names the release; it must name this one.
if [[ $rid == linux-* ]] && ! grep -q "<release version=\"$version\"" src/Fireline.Desktop/Release/$id.metainfo.xml; then
    echo "package.sh: src/Fireline.Desktop/Release/$id.metainfo.xml has no <release version=\"$version\">; add this release to it" >&2
    exit 2
fi

rm -rf "$out/stage" "$out/$name".*
mkdir -p "$stage"
if [[ $rid == osx-* ]]; then
    app=$stage/Fireline.app/Contents
    dotnet publish src/Fireline.Desktop -c Release -r "$rid" -o "$app/MacOS"
    mkdir -p "$app/Resources"
    cp src/Fireline.Desktop/Release/fireline.icns "$app/Resources/fireline.icns"
    cat > "$app/Info.plist" <<PLIST
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
    <key>CFBundleDevelopmentRegion</key><string>en</string>
    <key>CFBundleDisplayName</key><string>Fireline</string>
    <key>CFBundleExecutable</key><string>fireline</string>
    <key>CFBundleIconFile</key><string>fireline.icns</string>
    <key>CFBundleIdentifier</key><string>$id</string>
    <key>CFBundleInfoDictionaryVersion</key><string>6.0</string>
    <key>CFBundleName</key><string>Fireline</string>
    <key>CFBundlePackageType</key><string>APPL</string>
    <key>CFBundleShortVersionString</key><string>$version</string>
    <key>CFBundleVersion</key><string>$version</string>
    <key>LSApplicationCategoryType</key><string>public.app-category.action-games</string>
    <key>LSMinimumSystemVersion</key><string>12.0</string>
    <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
PLIST
    # The licences also lie beside the bundle, where a reader of the archive finds them.
    cp -R "$app/MacOS/LICENSE" "$app/MacOS/THIRD-PARTY-NOTICES" "$app/MacOS/licenses" "$stage/"
else
    dotnet publish src/Fireline.Desktop -c Release -r "$rid" -o "$stage"
fi

if [[ $rid == win-* ]]; then
    (cd "$out/stage" && zip -qr "../$name.zip" "$name")
    echo "$out/$name.zip"
else
    tar -C "$out/stage" -czf "$out/$name.tar.gz" "$name"
    echo "$out/$name.tar.gz"
fi
rm -rf "$out/stage"
