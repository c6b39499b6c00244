#!/usr/bin/env bash
# CI's check of the build players download: builds the Linux zip, unpacks it into a temporary folder and has the
# released-build tests run it from there under Xvfb (on its own runtime, the menu on screen with the version, the
# window's title and icon, a log that names the build and holds no error).
set -euo pipefail
cd "$(dirname "$0")/.."

version=0.0.0-ci
zip=dist/Brawnfield-$version-linux-x64.zip
unpacked=$(mktemp -d "${TMPDIR:-/tmp}/brawnfield-smoke.XXXXXX")
trap 'rm -rf "$unpacked"; rm -f "$zip"' EXIT

# A release is of a commit: a clone with uncommitted work is refused before anything is built.
git clone -q . "$unpacked/clone"
echo "uncommitted" >>"$unpacked/clone/README.md"
if refusal=$("$unpacked/clone/tools/release.sh" "$version" linux-x64 2>&1) || [[ $refusal != *"uncommitted changes"* ]]; then
  echo "release-smoke: tools/release.sh did not refuse a work tree with uncommitted changes:" >&2
  echo "$refusal" >&2
  exit 1
fi
rm -rf "$unpacked/clone"

tools/release.sh "$version" linux-x64
unzip -q "$zip" -d "$unpacked"
BRAWNFIELD_RELEASE_DIR=$unpacked/Brawnfield-$version-linux-x64 BRAWNFIELD_RELEASE_VERSION=$version \
  dotnet test tests/Brawnfield.Desktop.Tests --filter "FullyQualifiedName~ReleasedBuildTests"
