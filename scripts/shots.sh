# Sourced by the screenshot scripts: the repository's folders, a Release build, and a fresh data folder that the
# windows use as XDG_DATA_HOME.   source "$(dirname "$0")/shots.sh" app|solution
# "solution" builds the whole solution (for scripts that run the game server too), "app" the app alone.
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$root/docs/screenshots"
mkdir -p "$out"
if [ "${1:-}" = "solution" ]; then
  dotnet build "$root/Zelquist.slnx" -c Release -v q -nologo >/dev/null
else
  dotnet build "$root/src/Zelquist/Zelquist.csproj" -c Release -v q -nologo >/dev/null
fi
bin="$root/src/Zelquist/bin/Release/net10.0"
data="$(mktemp -d)"
