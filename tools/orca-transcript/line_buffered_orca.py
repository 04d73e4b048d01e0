"""Runs Orca with its debug log written line by line, so that a stopped Orca leaves every line it logged."""
import builtins, runpy, sys
_open = builtins.open
def line_buffered(file, mode='r', *args, **kwargs):
    if ('w' in mode or 'a' in mode) and 'b' not in mode and not args and 'buffering' not in kwargs:
        kwargs['buffering'] = 1
    return _open(file, mode, *args, **kwargs)
builtins.open = line_buffered
sys.argv = ['/usr/bin/orca'] + sys.argv[1:]
runpy.run_path('/usr/bin/orca', run_name='__main__')
