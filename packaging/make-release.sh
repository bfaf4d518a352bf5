#!/usr/bin/env bash
# Builds the player's release archives: one self-contained folder per platform (the game, its
# runtime, the shipped resources and the sample content bundles), packed as
#   velloran-<version>-linux-x64.tar.gz   (with velloran.desktop, the icon and an install script)
#   velloran-<version>-win-x64.zip
#   velloran-<version>-osx-arm64.tar.gz
# Usage: packaging/make-release.sh [--out DIR] [--version TEXT] [RID ...]
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="$root/artifacts/release"
version=""
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out="$2"; shift 2 ;;
    --version) version="$2"; shift 2 ;;
    -h|--help) sed -n '2,8p' "$0"; exit 0 ;;
    -*) echo "make-release: unknown option $1" >&2; exit 2 ;;
    *) rids+=("$1"); shift ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
if [ -z "$version" ]; then
  version="$(git -C "$root" describe --tags --always --dirty 2>/dev/null || echo dev)"
fi
case "$version" in *[!A-Za-z0-9._-]*) echo "make-release: version '$version' may hold only letters, digits, '.', '_' and '-'" >&2; exit 2 ;; esac
mkdir -p "$out"
out="$(cd "$out" && pwd)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

for rid in "${rids[@]}"; do
  case "$rid" in linux-x64|win-x64|osx-arm64) ;; *) echo "make-release: no publish profile for $rid" >&2; exit 2 ;; esac
  name="velloran-$version-$rid"
  dir="$work/$name"
  echo "== $rid -> $dir"
  dotnet publish "$root/src/Velloran.App/Velloran.App.csproj" -p:PublishProfile="$rid" -p:PublishDir="$dir/" -nologo -v minimal
  # The published folder must hold the content it plays; a release without it would start to a blank title.
  for need in Resources/shipped.bundle content/AOS/1/BundleData.json; do
    [ -f "$dir/$need" ] || { echo "make-release: $rid is missing $need" >&2; exit 1; }
  done
  case "$rid" in
    linux-x64)
      cp "$root/packaging/linux/velloran.desktop" "$root/packaging/velloran.png" "$root/packaging/linux/install.sh" "$dir/"
      chmod +x "$dir/Velloran" "$dir/install.sh"
      tar -C "$work" -czf "$out/$name.tar.gz" "$name" ;;
    osx-arm64)
      chmod +x "$dir/Velloran"
      tar -C "$work" -czf "$out/$name.tar.gz" "$name" ;;
    win-x64)
      (cd "$work" && python3 -c 'import shutil,sys; shutil.make_archive(sys.argv[1], "zip", ".", sys.argv[2])' "$out/$name" "$name") ;;
  esac
  echo "   $(ls "$out/$name".* )"
done
